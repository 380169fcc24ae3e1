using System.Globalization;

namespace LastShell.Game.menu;

/// <summary>How a trophy count is written: thousands grouped with spaces, "0" for none.</summary>
public static class TrophyText
{
    public static string Format(int trofies) =>
        trofies == 0 ? "0" : trofies.ToString("#,#", CultureInfo.InvariantCulture).Replace(',', ' ');
}
