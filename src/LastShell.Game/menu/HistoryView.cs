using System.Globalization;
using LastShell.Game.records;
using LastShell.Game.replay;

namespace LastShell.Game.menu;

/// <summary>
/// The history page of the profile, filled from the kept records each time it opens: the matches a page of rows at
/// a time, newest first, with a Watch button each and Newer / Older to turn the pages; the trophies of the last 50
/// matches as a line of dots between labelled axes; and the stats.
/// </summary>
public sealed class HistoryView : Component
{
    /// <summary>One row of the list: its cells in column order and its Watch button.</summary>
    public sealed class Row
    {
        public GameObject Root = null!;
        public Text[] Cells = [];
        public Button Watch = null!;
    }

    public List<Row> Rows = new();
    public Button B_Newer = null!;
    public Button B_Older = null!;
    public Text T_Page = null!;
    public Text T_Empty = null!;
    public Text T_Stats = null!;

    /// <summary>The chart's area; points sit inside it, the highest count at its top.</summary>
    public Widget Chart = null!;
    public List<Widget> Dots = new();
    public List<Widget> Points = new();
    public Text T_YTop = null!;
    public Text T_YBottom = null!;
    public Text T_XLeft = null!;

    private List<MatchRecord> _records = new();

    /// <summary>The page of rows shown, 0 for the newest matches.</summary>
    public int Page { get; private set; }

    public int PageCount => Math.Max(1, (_records.Count + Rows.Count - 1) / Rows.Count);

    protected override void Awake()
    {
        B_Newer.Clicked += () => Turn(-1);
        B_Older.Clicked += () => Turn(+1);
    }

    /// <summary>Each opening starts at the newest matches.</summary>
    protected override void OnEnable()
    {
        Page = 0;
        Refresh();
    }

    /// <summary>Shows the page <paramref name="by"/> pages older (positive) or newer (negative), within the history.</summary>
    public void Turn(int by)
    {
        Page = Math.Clamp(Page + by, 0, PageCount - 1);
        FillRows();
    }

    public void Refresh()
    {
        _records = MatchRecords.Files is { } files ? MatchRecords.Load(files).Select(r => r.Record).ToList() : [];
        Page = Math.Clamp(Page, 0, PageCount - 1);
        FillRows();
        FillChart();
        var s = MatchHistory.Stats(_records);
        T_Stats.Value = string.Format(CultureInfo.InvariantCulture,
            "Wins  {0}     Losses  {1}     Win rate  {2:0}%     Longest streak  {3}     Favourite item  {4}",
            s.Wins, s.Losses, s.WinRate * 100, s.LongestStreak, s.FavouriteItem);
    }

    private void FillRows()
    {
        T_Empty.GameObject.SetActive(_records.Count == 0);
        int first = Page * Rows.Count, shown = Math.Min(Rows.Count, _records.Count - first);
        // At an end its button stays in place, dimmed, so the other one does not move under the pointer.
        bool paged = PageCount > 1;
        B_Newer.GameObject.SetActive(paged);
        B_Older.GameObject.SetActive(paged);
        Enable(B_Newer, Page > 0);
        Enable(B_Older, Page < PageCount - 1);
        T_Page.GameObject.SetActive(paged);
        T_Page.Value = string.Format(CultureInfo.InvariantCulture, "{0}–{1} of {2}", first + 1, first + shown, _records.Count);
        for (int i = 0; i < Rows.Count; i++)
        {
            var row = Rows[i];
            row.Root.SetActive(i < shown);
            if (i >= shown) continue;
            var line = MatchHistory.Line(_records[first + i]);
            string[] values = [line.Date, line.Opponent, line.Kind, line.Result, Signed(line.TrophyChange), line.Shots.ToString(CultureInfo.InvariantCulture)];
            for (int c = 0; c < row.Cells.Length; c++) row.Cells[c].Value = values[c];
            row.Cells[3].Color = line.Result == RecordedResult.Won ? new Color(0.45f, 0.85f, 0.5f) : line.Result == RecordedResult.Lost ? new Color(1f, 0.45f, 0.42f) : row.Cells[0].Color;
            var record = line.Record;
            row.Watch.ClearClicked();
            row.Watch.Clicked += () => Watch(record);
        }
    }

    private static void Enable(Button button, bool on)
    {
        button.Interactable = on;
        foreach (var caption in button.GetComponentsInChildren<Text>(includeInactive: true))
            caption.Color = caption.Color with { A = on ? 1f : 0.35f };
    }

    private static string Signed(int n) => n > 0 ? "+" + n.ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Opens the replay of a record.</summary>
    public static void Watch(MatchRecord record)
    {
        RecordPlayback.Pending = record;
        SceneManager.LoadScene("Replay");
    }

    private void FillChart()
    {
        var line = MatchHistory.TrophyLine(_records);
        var area = Chart.Rect;
        int top = line.Count == 0 ? 100 : line.Max(), bottom = line.Count == 0 ? 0 : line.Min();
        if (top == bottom)
        {
            top += 50;
            bottom = Math.Max(0, bottom - 50);
        }
        T_YTop.Value = top.ToString(CultureInfo.InvariantCulture);
        T_YBottom.Value = bottom.ToString(CultureInfo.InvariantCulture);
        T_XLeft.Value = line.Count <= 1 ? "" : $"{line.Count} matches ago";
        Vector2 At(int i) => new(
            line.Count <= 1 ? area.Width / 2 : area.Width * i / (line.Count - 1),
            area.Height * (1 - (line[i] - bottom) / (float)(top - bottom)));
        for (int i = 0; i < Points.Count; i++)
        {
            Points[i].GameObject.SetActive(i < line.Count);
            if (i < line.Count) Place(Points[i], At(i));
        }
        int perGap = line.Count <= 1 ? 0 : Dots.Count / (line.Count - 1);
        int used = 0;
        for (int i = 0; i + 1 < line.Count && perGap > 0; i++)
        {
            var (from, to) = (At(i), At(i + 1));
            for (int d = 1; d <= perGap && used < Dots.Count; d++, used++)
                Place(Dots[used], Vector2.Lerp(from, to, d / (float)(perGap + 1)));
        }
        for (int i = 0; i < Dots.Count; i++) Dots[i].GameObject.SetActive(i < used);
    }

    private static void Place(Widget dot, Vector2 centre) =>
        dot.Rect = new Rect(centre.X - dot.Rect.Width / 2, centre.Y - dot.Rect.Height / 2, dot.Rect.Width, dot.Rect.Height);
}
