/*
 * Builds the pause tab and the two tabs it leads to, then joins them through a MatchPause
 * component on the HUD. That component is added before the buttons, because their actions are its
 * methods. Info.Watch is read once, during Build, and decides whether the last button leaves or
 * gives up.
 */
using LastShell.Game.match;
using LastShell.Game.ui;
using static LastShell.Game.scenes.MenuWidgets;

namespace LastShell.Game.scenes;

/// <summary>The pause menu Esc opens in a match, with the settings and how-to-play tabs it leads to, in the menu's style.</summary>
internal static class MatchPauseTab
{
    private const float Width = 520, Height = 500;
    /// <summary>
    /// The button width comes to 520 - 2 * 110 = 300, which centres the column.
    /// </summary>
    private const float ButtonLeft = 110, ButtonWidth = Width - 2 * ButtonLeft, ButtonHeight = 60, FirstButton = 150, ButtonGap = 76;

    public static MatchPause Build(References refs, GameObject hud, GameObject quitTab, GameObject loadingScreen)
    {
        // The HUD must already carry its Tab_Manager when this runs, since both sub-tabs are built
        // with it.
        var tabs = hud.GetComponent<Tab_Manager>()!;
        // Built in drawing order: what the menu opens lies over it.
        var (tab, panel) = Tab("Tab_Pause", hud, Width, Height, "Paused");
        var settings = MenuSettingsTab.Build(hud, tabs, "Tab_MatchSettings");
        var tutorial = MenuTutorialTab.Build(hud, tabs, () => Prefs.SetInt("tutorial", 1));
        var pause = hud.AddComponent<MatchPause>(p =>
        {
            p.Ref = refs;
            p.Tab_Pause = tab;
            p.Tab_Settings = settings;
            p.Tab_Tutorial = tutorial;
            p.Tab_Quit = quitTab;
            p.LoadingScreen = loadingScreen;
        });
        pause.T_PauseNote = Label("T_PauseNote", panel, new Rect(40, 84, Width - 80, 56), MatchPause.BotNote, 20, MenuPalette.InkMuted);
        (string Name, string Caption, Action Press, Color? Fill)[] rows =
        [
            ("B_Resume", "Resume", pause.Resume, MenuPalette.Accent),
            ("B_PauseSettings", "Settings", pause.OpenSettings, null),
            ("B_PauseHowToPlay", "How to play", pause.OpenTutorial, null),
            Info.Watch ? ("B_PauseLeave", "Leave", pause.Leave, null) : ("B_PauseGiveUp", "Give up", pause.GiveUp, null),
        ];
        // The four tops are 150, 226, 302 and 378, so the last button ends at 438 of the panel's
        // 500.
        for (int i = 0; i < rows.Length; i++)
            Button(rows[i].Name, panel, new Rect(ButtonLeft, FirstButton + i * ButtonGap, ButtonWidth, ButtonHeight), rows[i].Caption, rows[i].Press, rows[i].Fill);
        return pause;
    }
}
