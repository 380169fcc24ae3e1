using LastShell.Game.items;

namespace LastShell.Game.scenes;

/// <summary>The five items as the menu pictures them, from each item's own model, and explains them in the words the match shows.</summary>
internal static class MenuItemIcons
{
    public sealed record Item(string Name, string Effect, int Type);

    public static readonly Item Medkit = new(ItemTypes.Title(ItemTypes.Medkit), ItemTypes.Description(ItemTypes.Medkit), ItemTypes.Medkit);
    public static readonly Item HandSaw = new(ItemTypes.Title(ItemTypes.HandSaw), ItemTypes.Description(ItemTypes.HandSaw), ItemTypes.HandSaw);
    public static readonly Item Magnifier = new(ItemTypes.Title(ItemTypes.MagnifyingGlass), ItemTypes.Description(ItemTypes.MagnifyingGlass), ItemTypes.MagnifyingGlass);
    public static readonly Item EnergyDrink = new(ItemTypes.Title(ItemTypes.EnergyDrink), ItemTypes.Description(ItemTypes.EnergyDrink), ItemTypes.EnergyDrink);
    public static readonly Item Handcuffs = new(ItemTypes.Title(ItemTypes.Handcuffs), ItemTypes.Description(ItemTypes.Handcuffs), ItemTypes.Handcuffs);
}
