/*
 * Build creates four tabs under the HUD, all hidden, and returns an object holding the tabs and
 * the texts that change during a match. Both results come from Result, which also appends its
 * summary rows to the shared Summaries list. Whether a play-again action is given decides the
 * buttons and the height of the result panels. Showing the tabs and filling in their figures is
 * left to the holder of the returned object.
 */
using LastShell.Game.ui;
using static LastShell.Game.scenes.HudWidgets;

namespace LastShell.Game.scenes;

/// <summary>The HUD's tabs: the two results, the disconnect countdown and the give-up confirmation.</summary>
internal sealed class MatchTabs
{
    private static readonly Vector2 PanelSize = new(520, 330);
    /// <summary>
    /// The full height, with the trophy row; Result takes 60 off when there is none. SummaryRow
    /// uses the width too, so the rows follow a change made here.
    /// </summary>
    private static readonly Vector2 ResultSize = new(560, 470);
    private static readonly Color Loss = new(0.95f, 0.35f, 0.3f);

    /// <summary>
    /// The fields marked null! are all set by Build before it returns, so an instance should come
    /// from there and not from the constructor.
    /// </summary>
    public GameObject Win = null!;
    public Text WonTrofies = null!;
    public GameObject Lose = null!;
    public Text LostTrofies = null!;
    public GameObject Timer = null!;
    public Text TimerText = null!;
    public GameObject Quit = null!;
    /// <summary>
    /// Holds the win tab's rows first and the lose tab's second, in the order Build creates them.
    /// </summary>
    public List<SummaryRows> Summaries = new();

    /// <summary>
    /// Builds the tabs; <paramref name="toMenu"/>, <paramref name="giveUp"/> and <paramref name="keepPlaying"/> are
    /// the buttons' actions, and <paramref name="playAgain"/>, when given, adds a second button to the results.
    /// </summary>
    public static MatchTabs Build(GameObject hud, Action toMenu, Action giveUp, Action keepPlaying, Action? playAgain)
    {
        var tabs = new MatchTabs();
        var buttons = new ResultButtons(toMenu, playAgain);
        (tabs.Win, tabs.WonTrofies) = Result(hud, "Tab_Win", "You survived", "The table is yours.", Gold, "T_WonTrofies", buttons, tabs.Summaries);
        (tabs.Lose, tabs.LostTrofies) = Result(hud, "Tab_Lose", "You lost", "Better luck at the next table.", Loss, "T_LostTrofies", buttons, tabs.Summaries);

        var (timer, timerPanel) = Tab("Tab_Timer", hud, PanelSize);
        Label("Title", timerPanel, new Rect(20, 30, 480, 50), "Opponent left the table", 32, Gold, bold: true);
        Label("Note", timerPanel, new Rect(20, 88, 480, 60), "The match is paused. If they are not back in time, you win.", 20, Muted);
        // The figure is only a starting text; the label is kept in TimerText so that the countdown
        // can overwrite it.
        tabs.TimerText = Label("T_TimerText", timerPanel, new Rect(20, 160, 480, 120), "20", 96, Ink, bold: true);
        tabs.Timer = timer;

        var (quit, quitPanel) = Tab("Tab_Quit", hud, PanelSize);
        Label("Title", quitPanel, new Rect(20, 40, 480, 50), "Give up?", 40, Loss, bold: true);
        Label("Note", quitPanel, new Rect(20, 100, 480, 60), "Leaving the table now counts as a loss.", 22, Muted);
        Button("Give up", quitPanel, new Rect(40, 220, 200, 64), "Give up", new Color(0.5f, 0.12f, 0.1f), giveUp);
        Button("Keep playing", quitPanel, new Rect(280, 220, 200, 64), "Keep playing", new Color(0.2f, 0.22f, 0.25f), keepPlaying);
        tabs.Quit = quit;
        return tabs;
    }

    /// <summary>
    /// Carries the actions shared by both results; a null PlayAgain also selects the taller layout
    /// with trophies.
    /// </summary>
    private sealed record ResultButtons(Action ToMenu, Action? PlayAgain);

    /// <summary>
    /// The accent colours both the title and the trophy figure. The figure's text is returned for
    /// the caller to keep, while the summary rows go out through the list.
    /// </summary>
    private static (GameObject Tab, Text Trofies) Result(GameObject hud, string name, string title, string note, Color accent,
        string trofiesName, ResultButtons buttons, List<SummaryRows> summaries)
    {
        // Against the computer no trophies change hands, so its results have no trophy row to leave room for.
        bool againstComputer = buttons.PlayAgain is not null;
        var (tab, panel) = Tab(name, hud, againstComputer ? ResultSize with { Y = ResultSize.Y - 60 } : ResultSize);
        float width = ResultSize.X;
        // Both layouts leave 36 under the buttons: 310 + 64 = 374 of 410, and 370 + 64 = 434 of
        // 470.
        float buttonsTop = againstComputer ? 310 : 370;
        Label("Title", panel, new Rect(20, 24, width - 40, 60), title, 48, accent, bold: true);
        Label("Note", panel, new Rect(20, 86, width - 40, 32), note, 22, Muted);
        var rows = new SummaryRows
        {
            Shots = SummaryRow(panel, 0, "Shots fired"),
            Lives = SummaryRow(panel, 1, "Lives left"),
            Items = SummaryRow(panel, 2, "Items used"),
            Duration = SummaryRow(panel, 3, "Match time"),
        };
        summaries.Add(rows);
        // Built in either layout and handed on as TrophyRow, so that its visibility can be set. It
        // spans 292 to 344, which would collide with the buttons at 310 if it were shown in the
        // short layout.
        var trophyRow = Widget("Trophy row", panel, new Rect(40, 292, width - 80, 52));
        Label("Caption", trophyRow, new Rect(0, 0, 200, 52), "Trophies", 20, Muted, TextAlign.Left);
        // The star spans x from 330 to 362 in a row 480 wide, and the figure takes the last 110,
        // leaving 8 between them.
        Panel("Trophy", trophyRow, new Rect(width - 80 - 150, 10, 32, 32), Gold, ImageShape.Star);
        var trofies = Label(trofiesName, trophyRow, new Rect(width - 80 - 110, 0, 110, 52), "", 36, accent, TextAlign.Right, bold: true);
        rows.TrophyRow = trophyRow;
        var fill = new Color(0.22f, 0.24f, 0.27f);
        if (buttons.PlayAgain is { } again)
        {
            // The pair spans 50 to 270 and 290 to 510 of 560, so it is centred with a gap of 20; a
            // lone button is centred at 170 to 390.
            Button("B_PlayAgain", panel, new Rect(width / 2 - 230, buttonsTop, 220, 64), "Play again", new Color(0.55f, 0.38f, 0.12f), again);
            Button("Continue", panel, new Rect(width / 2 + 10, buttonsTop, 220, 64), "Continue", fill, buttons.ToMenu);
        }
        else Button("Continue", panel, new Rect(width / 2 - 110, buttonsTop, 220, 64), "Continue", fill, buttons.ToMenu);
        return (tab, trofies);
    }

    /// <summary>One line of the summary: its caption on the left, its figure on the right.</summary>
    private static Text SummaryRow(GameObject panel, int index, string caption)
    {
        // Rows are 38 high at steps of 40, so the four start at 130, 170, 210 and 250 and the last
        // ends at 288, just above the trophy row. The rule takes the lowest unit of each.
        var row = Widget(caption, panel, new Rect(40, 130 + index * 40, ResultSize.X - 80, 38));
        Panel("Rule", row, new Rect(0, 37, ResultSize.X - 80, 1), Edge, ImageShape.Rectangle);
        Label("Caption", row, new Rect(0, 0, 160, 38), caption, 20, Muted, TextAlign.Left);
        var value = Label("Value", row, new Rect(160, 0, ResultSize.X - 240, 38), "", 21, Ink, TextAlign.Right, bold: true);
        // Keeps a long figure from wrapping out of its row.
        value.OnOneLine();
        return value;
    }
}
