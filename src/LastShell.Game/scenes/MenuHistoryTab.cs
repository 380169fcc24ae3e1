/*
 * Builds the widgets of the match history tab and hands them to a HistoryView on the panel, which
 * holds them as fields and lists. Build lays out the pager, the column headings, a fixed set of
 * row widgets, the empty-list message and the stats line, while BuildChart adds the axes and the
 * pools of dots and points. Texts that depend on the matches start empty here. Only Close gets its
 * click action in this code; Newer, Older and Watch are passed on without one.
 */
using LastShell.Game.menu;
using static LastShell.Game.scenes.MenuWidgets;

namespace LastShell.Game.scenes;

/// <summary>
/// The profile's history page: the matches a page of rows at a time with a Watch button each, Newer and Older beside
/// Close to turn the pages, the trophies chart and the stats.
/// </summary>
internal static class MenuHistoryTab
{
    private const float Width = 1180, Height = 680;
    private const int Rows = 8;
    private const float RowTop = 126, RowHeight = 50, ListLeft = 40;

    /// <summary>
    /// Headings and cells both walk this array, so a width changed here moves both. The widths add
    /// up to 685, which puts the end of the columns at 725 and the end of a row box at 837, just
    /// left of the chart's labels at 853.
    /// </summary>
    private static readonly (string Title, float Width)[] Columns =
        [("DATE", 140), ("OPPONENT", 165), ("KIND", 132), ("RESULT", 88), ("TROPHIES", 98), ("SHOTS", 62)];

    /// <summary>
    /// Plot area in panel coordinates, from 925 to 1140 across and 150 to 440 down. The axes,
    /// labels and titles are placed by offsets from it, so moving it moves the whole chart.
    /// </summary>
    private static readonly Rect ChartArea = new(925, 150, 215, 290);
    private const int ChartDots = 400;

    public static GameObject Build(GameObject parent, Menu menu)
    {
        var (tab, panel) = Tab("Tab_History", parent, Width, Height, "History");
        float pagerTop = Height - 40 - 56;
        var newer = Button("B_HistoryNewer", panel, new Rect(ListLeft, pagerTop, 130, 56), "Newer", null, fontSize: 22);
        var page = Label("T_HistoryPage", panel, new Rect(ListLeft + 136, pagerTop, 130, 56), "", 19, MenuPalette.InkMuted);
        var older = Button("B_HistoryOlder", panel, new Rect(ListLeft + 272, pagerTop, 130, 56), "Older", null, fontSize: 22);
        // The view must exist before the rows and chart are built, because both add to its lists.
        var view = panel.AddComponent<HistoryView>(v => (v.B_Newer, v.B_Older, v.T_Page) = (newer, older, page));
        float x = ListLeft;
        foreach (var (title, width) in Columns)
        {
            Label("Head " + title, panel, new Rect(x, 88, width, 26), title, 16, MenuPalette.InkMuted, TextAlign.Left, bold: true);
            x += width;
        }
        for (int i = 0; i < Rows; i++)
        {
            // The box starts 12 left of the list and its cells start 12 inside it, so cell text
            // lines up with the headings at 40. The extra 124 is that inset, the 100 wide Watch
            // button and 12 of space after it. The last row ends at 126 + 7 * 50 + 44 = 520, above
            // the stats line at 540.
            var row = Box($"Row {i}", panel, new Rect(ListLeft - 12, RowTop + i * RowHeight, x - ListLeft + 124, RowHeight - 6),
                i % 2 == 0 ? MenuPalette.CardRaised : MenuPalette.Card).GameObject;
            var cells = new List<Text>();
            float cx = 12;
            foreach (var (title, width) in Columns)
            {
                var cell = Label(title, row, new Rect(cx, 0, width - 8, RowHeight - 6), "", 20, align: TextAlign.Left);
                // Cells show their text literally, without markup, and on a single line, so a long
                // opponent name cannot break the row's height.
                cell.RichText = false;
                cell.Wrap = false;
                cells.Add(cell);
                cx += width;
            }
            var watch = Button("B_Watch", row, new Rect(cx, 5, 100, RowHeight - 16), "Watch", null, MenuPalette.Accent, 18);
            view.Rows.Add(new HistoryView.Row { Root = row, Cells = [.. cells], Watch = watch });
        }
        view.T_Empty = Label("T_Empty", panel, new Rect(ListLeft, RowTop + 20, 700, 40), "No matches yet: play one and it is kept here.", 22, MenuPalette.InkMuted, TextAlign.Left);

        BuildChart(panel, view);
        view.T_Stats = Label("T_Stats", panel, new Rect(ListLeft, 540, Width - 2 * ListLeft, 34), "", 21, MenuPalette.Ink);
        Button("B_CloseHistory", panel, new Rect((Width - 240) / 2, Height - 40 - 56, 240, 56), "Close", () => menu.TabManager.CloseTab(tab));
        return tab;
    }

    private static void BuildChart(GameObject panel, HistoryView view)
    {
        // The 50 is fixed text, while the number of points comes from MatchHistory.ChartMatches;
        // change the two together.
        Label("Chart title", panel, new Rect(ChartArea.X - 70, 88, ChartArea.Width + 80, 26), "TROPHIES, LAST 50 MATCHES", 16, MenuPalette.InkMuted, bold: true);
        Label("Y axis name", panel, new Rect(ChartArea.X - 70, ChartArea.Y - 34, 120, 22), "trophies", 15, MenuPalette.InkMuted, TextAlign.Left);
        Box("Y axis", panel, new Rect(ChartArea.X - 8, ChartArea.Y - 6, 2, ChartArea.Height + 14), MenuPalette.InkMuted, ImageShape.Rectangle);
        Box("X axis", panel, new Rect(ChartArea.X - 8, ChartArea.Y + ChartArea.Height + 6, ChartArea.Width + 16, 2), MenuPalette.InkMuted, ImageShape.Rectangle);
        view.T_YTop = Label("T_YTop", panel, new Rect(ChartArea.X - 72, ChartArea.Y - 10, 58, 22), "", 16, MenuPalette.Ink, TextAlign.Right);
        view.T_YBottom = Label("T_YBottom", panel, new Rect(ChartArea.X - 72, ChartArea.Y + ChartArea.Height - 12, 58, 22), "", 16, MenuPalette.Ink, TextAlign.Right);
        float below = ChartArea.Y + ChartArea.Height + 14;
        view.T_XLeft = Label("T_XLeft", panel, new Rect(ChartArea.X - 20, below, 160, 22), "", 15, MenuPalette.Ink, TextAlign.Left);
        Label("X right", panel, new Rect(ChartArea.X + ChartArea.Width - 80, below, 90, 22), "now", 15, MenuPalette.Ink, TextAlign.Right);
        Label("X axis name", panel, new Rect(ChartArea.X, below + 22, ChartArea.Width, 22), "matches", 15, MenuPalette.InkMuted);
        var area = Node("Chart", panel, ChartArea);
        view.Chart = area.GetComponent<Widget>()!;
        // Dots and points are made once, at the chart's origin, and kept in the view's lists for
        // placing later. ChartDots and ChartMatches are therefore the limits on what can be drawn
        // without adding widgets. Points are made after the dots so that they lie over them.
        for (int i = 0; i < ChartDots; i++)
            view.Dots.Add(Box("Dot", area, new Rect(0, 0, 3, 3), MenuPalette.Gold, ImageShape.Ellipse).GameObject.GetComponent<Widget>()!);
        for (int i = 0; i < MatchHistory.ChartMatches; i++)
            view.Points.Add(Box("Point", area, new Rect(0, 0, 8, 8), MenuPalette.Accent, ImageShape.Ellipse).GameObject.GetComponent<Widget>()!);
    }
}
