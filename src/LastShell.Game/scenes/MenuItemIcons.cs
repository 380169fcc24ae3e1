using LastShell.Game.items;

namespace LastShell.Game.scenes;

/// <summary>The five items as the menu pictures them, explained in the words the match shows.</summary>
internal static class MenuItemIcons
{
    public sealed record Item(string Name, string Effect, ImageShape Shape, Color Color);

    public static readonly Item Medkit = new(ItemTypes.Title(ItemTypes.Medkit), ItemTypes.Description(ItemTypes.Medkit), ImageShape.RoundedRectangle, Color.FromHex("#ff6b6b"));
    public static readonly Item HandSaw = new(ItemTypes.Title(ItemTypes.HandSaw), ItemTypes.Description(ItemTypes.HandSaw), ImageShape.Triangle, Color.FromHex("#d9773a"));
    public static readonly Item Magnifier = new(ItemTypes.Title(ItemTypes.MagnifyingGlass), ItemTypes.Description(ItemTypes.MagnifyingGlass), ImageShape.Hexagon, Color.FromHex("#3d8bea"));
    public static readonly Item EnergyDrink = new(ItemTypes.Title(ItemTypes.EnergyDrink), ItemTypes.Description(ItemTypes.EnergyDrink), ImageShape.Star, Color.FromHex("#3dbe7a"));
    public static readonly Item Handcuffs = new(ItemTypes.Title(ItemTypes.Handcuffs), ItemTypes.Description(ItemTypes.Handcuffs), ImageShape.Diamond, Color.FromHex("#a15be0"));
}
