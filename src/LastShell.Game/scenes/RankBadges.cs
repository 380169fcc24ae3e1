/*
 * Stacks one badge per row of the looks table in a shared holder, all hidden, and gives them to a
 * SetRank component as an array. The array keeps the table's order, so a badge's index is its rank
 * counted from zero.
 */
using LastShell.Game.menu;
using static LastShell.Game.scenes.HudWidgets;

namespace LastShell.Game.scenes;

/// <summary>The six rank badges of the HUD, lowest first; only the badge of the shown trophy count is visible.</summary>
internal static class RankBadges
{
    /// <summary>
    /// Row order is rank order: index 0 is "I" and index 5 is "VI". Moving a row changes which rank
    /// gets that look.
    /// </summary>
    private static readonly (ImageShape Shape, Color Fill, string Numeral)[] Looks =
    [
        (ImageShape.Hexagon, new Color(0.62f, 0.38f, 0.2f), "I"),
        (ImageShape.Hexagon, new Color(0.68f, 0.7f, 0.74f), "II"),
        (ImageShape.Hexagon, new Color(0.93f, 0.74f, 0.25f), "III"),
        (ImageShape.Diamond, new Color(0.3f, 0.78f, 0.78f), "IV"),
        (ImageShape.Diamond, new Color(0.62f, 0.42f, 0.9f), "V"),
        (ImageShape.Star, new Color(0.95f, 0.32f, 0.25f), "VI"),
    ];

    public static SetRank Build(GameObject parent, Rect rect)
    {
        var holder = Widget("Rank", parent, rect);
        var badges = new GameObject[Looks.Length];
        for (int i = 0; i < Looks.Length; i++)
        {
            var (shape, fill, numeral) = Looks[i];
            // The rect starts at 0, 0 inside the holder, so the badges cover one another and just
            // one should be active at a time.
            var badge = Panel("Rank " + numeral, holder, new Rect(0, 0, rect.Width, rect.Height), fill, shape);
            badge.Border = new Color(0, 0, 0, 0.6f);
            Label("Numeral", badge.GameObject, new Rect(0, 0, rect.Width, rect.Height), numeral, 20, new Color(0.08f, 0.07f, 0.06f), bold: true);
            badge.GameObject.SetActive(false);
            badges[i] = badge.GameObject;
        }
        return holder.AddComponent<SetRank>(r => r.Ranks = badges);
    }
}
