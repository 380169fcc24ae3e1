namespace LastShell.Game.scenes;

/// <summary>The five items as the menu pictures and explains them.</summary>
internal static class MenuItemIcons
{
    public sealed record Item(string Name, string Effect, ImageShape Shape, Color Color);

    public static readonly Item Medkit = new("Medkit", "One life back, up to eight.", ImageShape.RoundedRectangle, Color.FromHex("#ff6b6b"));
    public static readonly Item HandSaw = new("Hand Saw", "The next live round costs two lives.", ImageShape.Triangle, Color.FromHex("#d9773a"));
    public static readonly Item Magnifier = new("Magnifying glass", "See the chambered round.", ImageShape.Hexagon, Color.FromHex("#3d8bea"));
    public static readonly Item EnergyDrink = new("Energy drink", "Eject the chambered round.", ImageShape.Star, Color.FromHex("#3dbe7a"));
    public static readonly Item Handcuffs = new("Handcuffs", "The other side skips its next turn.", ImageShape.Diamond, Color.FromHex("#a15be0"));
}
