/*
 * Builds the three profile tabs and stores their changing labels, inputs and tabs in fields of
 * Menu. BuildProfile also builds the history tab and links to it and to the name change tab.
 * BuildChangeName and BuildWelcome set the Menu fields for their own tabs, and their main buttons
 * call Menu methods. Each method returns its tab to the caller.
 */
using LastShell.Game.menu;
using static LastShell.Game.scenes.MenuWidgets;

namespace LastShell.Game.scenes;

/// <summary>The tabs of the profile: the profile itself, the user name change and the first-start welcome.</summary>
internal static class MenuProfileTabs
{
    private const float ProfileWidth = 600, ProfileHeight = 460;
    private const float NameWidth = 560, NameHeight = 320;
    private const float WelcomeWidth = 600, WelcomeHeight = 340;
    /// <summary>
    /// The column starts 32 right of the badge, which ends at 176, and ends at 560, which leaves
    /// the panel's padding of 40.
    /// </summary>
    private const float StatsLeft = 208, StatsWidth = 352;

    /// <summary>
    /// Shows the rank badge on the left and the name, trophies and totals on the right, with three
    /// buttons of 160 each below. The labels start empty and are reached through Menu.
    /// </summary>
    public static GameObject BuildProfile(GameObject parent, Menu menu)
    {
        var (tab, panel) = Tab("Tab_Profile", parent, ProfileWidth, ProfileHeight, "Profile");
        var rank = MenuRankBadges.Build("Ranks", panel, new Rect(48, 120, 128, 128), captionHeight: 36);
        menu.T_ProfileUsername = Label("T_ProfileUsername", panel, new Rect(StatsLeft, 100, StatsWidth, 48), "", 32, align: TextAlign.Left, bold: true);
        menu.T_ProfileUsername.RichText = false;
        menu.T_ProfileUsername.OnOneLine();
        Box("Coin", panel, new Rect(StatsLeft, 164, 24, 24), MenuPalette.Gold, ImageShape.Star);
        menu.T_ProfileTrofies = Label("T_ProfileTrofies", panel, new Rect(StatsLeft + 36, 156, StatsWidth - 36, 40), "", 30, MenuPalette.Gold, TextAlign.Left, bold: true);
        Box("Rule", panel, new Rect(StatsLeft, 212, StatsWidth, 2), MenuPalette.Edge, ImageShape.Rectangle);
        menu.T_BestTrofies = Label("T_BestTrofies", panel, new Rect(StatsLeft, 226, StatsWidth, 36), "", 24, MenuPalette.InkMuted, TextAlign.Left);
        menu.T_Wins = Label("T_Wins", panel, new Rect(StatsLeft, 264, StatsWidth, 36), "", 24, MenuPalette.InkMuted, TextAlign.Left);
        menu.T_Losses = Label("T_Losses", panel, new Rect(StatsLeft, 302, StatsWidth, 36), "", 24, MenuPalette.InkMuted, TextAlign.Left);
        // The history opens over the profile, so it is made after it.
        var history = MenuHistoryTab.Build(parent, menu);
        // Tab_ChangeUSername is read when the button is clicked, not now, so BuildChangeName may
        // run after this method, but it must have run before the first click.
        Button("B_ChangeName", panel, MenuLayout.PanelButton(ProfileWidth, ProfileHeight, 0, 3), "Change name",
            () => menu.TabManager.OpenTab(menu.Tab_ChangeUSername));
        Button("B_History", panel, MenuLayout.PanelButton(ProfileWidth, ProfileHeight, 1, 3), "History",
            () => menu.TabManager.OpenTab(history));
        Button("B_CloseProfile", panel, MenuLayout.PanelButton(ProfileWidth, ProfileHeight, 2, 3), "Close",
            () => menu.TabManager.CloseTab(tab));
        // Adds this badge to those already in Ranks, such as the one on the main screen's card, so
        // that both stay listed.
        menu.Ranks = [.. menu.Ranks, rank];
        return tab;
    }

    /// <summary>
    /// Must run for the profile's Change name button to have a tab to open, since it sets
    /// Tab_ChangeUSername. Save only calls menu.ChangeUsername and does not close the tab here;
    /// Cancel closes it without calling that method.
    /// </summary>
    public static GameObject BuildChangeName(GameObject parent, Menu menu)
    {
        var (tab, panel) = Tab("Tab_ChangeUSername", parent, NameWidth, NameHeight, "Change user name");
        menu.In_NewUsername = Input("In_NewUsername", panel, new Rect(40, 96, NameWidth - 80, 60), "New user name");
        menu.T_ErrText = Label("T_ErrText", panel, new Rect(40, 164, NameWidth - 80, 36), "", 22, MenuPalette.Error);
        Button("B_SaveName", panel, MenuLayout.PanelButton(NameWidth, NameHeight, 0, 2), "Save", menu.ChangeUsername, MenuPalette.Accent);
        Button("B_CancelName", panel, MenuLayout.PanelButton(NameWidth, NameHeight, 1, 2), "Cancel", () => menu.TabManager.CloseTab(tab));
        menu.Tab_ChangeUSername = tab;
        return tab;
    }

    /// <summary>
    /// Has no Close button: the one button on the panel calls menu.GenerateProfile, so a player
    /// without a profile is led to make one.
    /// </summary>
    public static GameObject BuildWelcome(GameObject parent, Menu menu)
    {
        var (tab, panel) = Tab("Tab_NoProfileData", parent, WelcomeWidth, WelcomeHeight, "Welcome to LastShell");
        Label("Body", panel, new Rect(40, 92, WelcomeWidth - 80, 130),
            "There is no profile on this device yet. Play as a guest: your trophies, wins and losses are kept here, and you can change your name at any time.",
            24, MenuPalette.InkMuted);
        Button("B_Guest", panel, MenuLayout.PanelButton(WelcomeWidth, WelcomeHeight, 0, 1), "Play as guest", menu.GenerateProfile, MenuPalette.Accent);
        menu.Tab_NoProfileData = tab;
        return tab;
    }
}
