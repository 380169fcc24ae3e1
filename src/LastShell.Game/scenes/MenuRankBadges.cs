using LastShell.Game.menu;

namespace LastShell.Game.scenes;

/// <summary>The six rank badges, each its own shape and colour with its numeral, lowest rank first.</summary>
public static class MenuRankBadges
{
    public sealed record Style(string Name, ImageShape Shape, Color Color);

    public static readonly IReadOnlyList<Style> Styles =
    [
        new("Tin", ImageShape.Ellipse, Color.FromHex("#8e99a4")),
        new("Copper", ImageShape.Triangle, Color.FromHex("#d9773a")),
        new("Jade", ImageShape.Diamond, Color.FromHex("#3dbe7a")),
        new("Sapphire", ImageShape.Hexagon, Color.FromHex("#3d8bea")),
        new("Amethyst", ImageShape.RoundedRectangle, Color.FromHex("#a15be0")),
        new("Gold", ImageShape.Star, Color.FromHex("#f2c230")),
    ];

    private static readonly string[] Numerals = ["I", "II", "III", "IV", "V", "VI"];

    /// <summary>
    /// One badge per rank in <paramref name="rect"/> (a square), all hidden until shown, and the <see cref="SetRank"/>
    /// that picks one. With <paramref name="captionHeight"/> above 0 the rank's name is written under the badge.
    /// </summary>
    public static SetRank Build(string name, GameObject parent, Rect rect, float captionHeight = 0)
    {
        var holder = MenuWidgets.Node(name, parent, rect with { Height = rect.Height + captionHeight });
        var badges = new GameObject[Styles.Count];
        for (int i = 0; i < Styles.Count; i++)
        {
            badges[i] = Badge("Rank" + i, holder, new Rect(0, 0, rect.Width, rect.Height), i, captionHeight);
            badges[i].SetActive(false);
        }
        return holder.AddComponent<SetRank>(s => s.Ranks = badges);
    }

    /// <summary>The badge of one rank, shown.</summary>
    public static GameObject Badge(string name, GameObject parent, Rect rect, int rank, float captionHeight = 0)
    {
        var style = Styles[rank];
        var badge = MenuWidgets.Box(name, parent, rect, style.Color, style.Shape);
        badge.CornerRadius = rect.Width * 0.22f;
        badge.Border = MenuPalette.InkDark.WithAlpha(0.6f);
        badge.BorderWidth = Math.Max(2f, rect.Width / 24f);
        // A triangle's weight is low; its numeral sits lower and smaller to look centred.
        bool triangle = style.Shape == ImageShape.Triangle;
        float middle = rect.Height * (triangle ? 0.64f : 0.5f);
        MenuWidgets.Label("Numeral", badge.GameObject, new Rect(0, middle - rect.Height * 0.4f, rect.Width, rect.Height * 0.8f),
            Numerals[rank], rect.Height * (triangle ? 0.26f : 0.32f), MenuPalette.InkDark, bold: true);
        if (captionHeight > 0)
            MenuWidgets.Label("Name", badge.GameObject, new Rect(-rect.Width / 2, rect.Height, rect.Width * 2, captionHeight),
                style.Name, Math.Min(24, captionHeight * 0.7f), style.Color, bold: true);
        return badge.GameObject;
    }
}
