using LastShell.Game.items;

namespace LastShell.Game.scenes;

/// <summary>The five items as the menu pictures and explains them: the picture is drawn from the item's own model.</summary>
internal static class MenuItemIcons
{
    public sealed record Item(string Name, string Effect, int Type);

    public static readonly Item Medkit = new("Medkit", "One life back, up to eight.", ItemTypes.Medkit);
    public static readonly Item HandSaw = new("Hand Saw", "The next live round costs two lives.", ItemTypes.HandSaw);
    public static readonly Item Magnifier = new("Magnifying glass", "See the chambered round.", ItemTypes.MagnifyingGlass);
    public static readonly Item EnergyDrink = new("Energy drink", "Eject the chambered round.", ItemTypes.EnergyDrink);
    public static readonly Item Handcuffs = new("Handcuffs", "The other side skips its next turn.", ItemTypes.Handcuffs);
}
