/*
 * Holds the colours that the menu builders share, so a change here reaches each widget that uses
 * the name. Ink colours are for text, Card and CardRaised for surfaces, and Accent marks main
 * actions such as Save and Join-side Play.
 */
namespace LastShell.Game.scenes;

/// <summary>The menu's colours: a dark table, raised cards, one warm accent for the main action.</summary>
internal static class MenuPalette
{
    public static readonly Color Background = Color.FromHex("#121419");
    public static readonly Color Felt = Color.FromHex("#17251f");
    public static readonly Color Card = Color.FromHex("#1e222b");
    public static readonly Color CardRaised = Color.FromHex("#272c37");
    public static readonly Color Edge = Color.FromHex("#3a4150");
    public static readonly Color Ink = Color.FromHex("#f2f4f8");
    public static readonly Color InkMuted = Color.FromHex("#9aa3b2");
    public static readonly Color InkDark = Color.FromHex("#14161b");
    public static readonly Color Accent = Color.FromHex("#e4572e");
    public static readonly Color Secondary = Color.FromHex("#2f3645");
    public static readonly Color Disabled = Color.FromHex("#262a33");
    public static readonly Color Gold = Color.FromHex("#f2c230");
    public static readonly Color Error = Color.FromHex("#ff6b6b");
    public static readonly Color Marker = Color.FromHex("#ff3b30");
    /// <summary>
    /// Black at 85 percent opacity, which lets 15 percent of what lies behind show through; the
    /// interstitial uses it.
    /// </summary>
    public static readonly Color Shade = new(0, 0, 0, 0.85f);
}
