using static LastShell.Game.scenes.HudWidgets;

namespace LastShell.Game.scenes;

/// <summary>The HUD's tabs: the two results, the disconnect countdown and the give-up confirmation.</summary>
internal sealed class MatchTabs
{
    private static readonly Vector2 PanelSize = new(520, 330);
    private static readonly Color Loss = new(0.95f, 0.35f, 0.3f);

    public GameObject Win = null!;
    public Text WonTrofies = null!;
    public GameObject Lose = null!;
    public Text LostTrofies = null!;
    public GameObject Timer = null!;
    public Text TimerText = null!;
    public GameObject Quit = null!;

    /// <summary>Builds the tabs; <paramref name="toMenu"/>, <paramref name="giveUp"/> and <paramref name="keepPlaying"/> are the buttons' actions.</summary>
    public static MatchTabs Build(GameObject hud, Action toMenu, Action giveUp, Action keepPlaying)
    {
        var tabs = new MatchTabs();
        (tabs.Win, tabs.WonTrofies) = Result(hud, "Tab_Win", "YOU SURVIVED", "The table is yours.", Gold, "T_WonTrofies", toMenu);
        (tabs.Lose, tabs.LostTrofies) = Result(hud, "Tab_Lose", "YOU LOST", "Better luck at the next table.", Loss, "T_LostTrofies", toMenu);

        var (timer, timerPanel) = Tab("Tab_Timer", hud, PanelSize);
        Label("Title", timerPanel, new Rect(20, 30, 480, 50), "OPPONENT LEFT THE TABLE", 32, Gold, bold: true);
        Label("Note", timerPanel, new Rect(20, 88, 480, 60), "The match is paused. If they are not back in time, you win.", 20, Muted);
        tabs.TimerText = Label("T_TimerText", timerPanel, new Rect(20, 160, 480, 120), "20", 96, Ink, bold: true);
        tabs.Timer = timer;

        var (quit, quitPanel) = Tab("Tab_Quit", hud, PanelSize);
        Label("Title", quitPanel, new Rect(20, 40, 480, 50), "GIVE UP?", 40, Loss, bold: true);
        Label("Note", quitPanel, new Rect(20, 100, 480, 60), "Leaving the table now counts as a loss.", 22, Muted);
        Button("Give up", quitPanel, new Rect(40, 220, 200, 64), "GIVE UP", new Color(0.5f, 0.12f, 0.1f), giveUp);
        Button("Keep playing", quitPanel, new Rect(280, 220, 200, 64), "KEEP PLAYING", new Color(0.2f, 0.22f, 0.25f), keepPlaying);
        tabs.Quit = quit;
        return tabs;
    }

    private static (GameObject Tab, Text Trofies) Result(GameObject hud, string name, string title, string note, Color accent,
        string trofiesName, Action toMenu)
    {
        var (tab, panel) = Tab(name, hud, PanelSize);
        Label("Title", panel, new Rect(20, 28, 480, 60), title, 48, accent, bold: true);
        Label("Note", panel, new Rect(20, 92, 480, 36), note, 22, Muted);
        Panel("Trophy", panel, new Rect(196, 150, 36, 36), Gold, ImageShape.Star);
        var trofies = Label(trofiesName, panel, new Rect(240, 140, 140, 56), "", 40, accent, TextAlign.Left, bold: true);
        Button("Continue", panel, new Rect(150, 236, 220, 64), "CONTINUE", new Color(0.22f, 0.24f, 0.27f), toMenu);
        return (tab, trofies);
    }
}
