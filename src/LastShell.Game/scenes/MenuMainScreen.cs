/*
 * Builds the main screen in one pass: shade, profile card, title, match buttons, level chips,
 * footer buttons and rejoin banner. Buttons either call a method of Menu or open one of the tabs
 * passed in, so those tabs must be built before Build runs. Labels and markers that change later
 * are stored in fields of Menu, which is the state this code shares with the other menu builders.
 */
using LastShell.Game.menu;
using static LastShell.Game.scenes.MenuLayout;
using static LastShell.Game.scenes.MenuWidgets;

namespace LastShell.Game.scenes;

/// <summary>The menu's main screen over the room: profile card with the trophies, title, match buttons and the footer row.</summary>
internal static class MenuMainScreen
{
    /// <summary>Dims the room behind the menu enough for its words to read, most at the top and bottom.</summary>
    private static readonly Color Shade = new(0.03f, 0.035f, 0.05f, 0.5f);

    /// <summary>The tabs the main screen's buttons open.</summary>
    public sealed record Tabs(GameObject Profile, GameObject PrivateRoom, GameObject Tutorial, GameObject Settings);

    public static void Build(GameObject canvas, Menu menu, Tabs tabs)
    {
        // One flat tint at half opacity over the whole screen. It is made first so that the
        // widgets after it lie above it. Shade here is this class's own colour, not the darker
        // MenuPalette.Shade.
        Box("Shade", canvas, Screen, Shade, ImageShape.Rectangle);
        BuildProfileCard(canvas, menu, tabs.Profile);

        Label("Title", canvas, Title, "LastShell", 96, bold: true);
        Box("TitleRule", canvas, TitleRule, MenuPalette.Accent, ImageShape.Rectangle);
        Label("Tagline", canvas, Tagline, "Eight lives. One shotgun. Your call.", 24, MenuPalette.InkMuted);

        var online = Button("B_OnlineMatch", canvas, MatchButton(0), "Online match", menu.LoadGame, fontSize: 30);
        Button("B_VsComputer", canvas, MatchButton(1), "Vs computer", menu.LoadBotScene, MenuPalette.Accent, 30);
        MenuBotLevelChoice.Build(canvas);
        var privateRoom = Button("B_PrivateRoom", canvas, MatchButton(2), "Private room", () => menu.TabManager.OpenTab(tabs.PrivateRoom), fontSize: 30);
        // Lists just the two ways into an online match; the computer match is left out because it
        // is not one.
        canvas.AddComponent<OnlineIntent>(i => i.Ways = [online.GameObject, privateRoom.GameObject]);

        // Three footer buttons take 3 * 200 + 2 * 24 = 648, so they start at 316, 540 and 764. A
        // fourth button needs the count changed in each call.
        var howTo = Button("B_HowToPlay", canvas, FooterButton(0, 3), "How to play", () => menu.TabManager.OpenTab(tabs.Tutorial), fontSize: 22);
        var marker = Box("G_ExclTutorial", howTo.GameObject, TutorialMarker, MenuPalette.Marker, ImageShape.Ellipse);
        Label("Mark", marker.GameObject, new Rect(0, 0, TutorialMarker.Width, TutorialMarker.Height), "!", 20, bold: true);
        menu.G_ExclTutorial = marker.GameObject;
        Button("B_Settings", canvas, FooterButton(1, 3), "Settings", () => menu.TabManager.OpenTab(tabs.Settings), fontSize: 22);
        Button("B_Support", canvas, FooterButton(2, 3), "Support", menu.ContactSupport, fontSize: 22);
        MenuRejoinBanner.Build(canvas, menu);
    }

    /// <summary>
    /// Makes the whole card one click target for the profile tab and fills it with the rank badge,
    /// user name and trophies, whose labels go to Menu.
    /// </summary>
    private static void BuildProfileCard(GameObject canvas, Menu menu, GameObject profileTab)
    {
        var card = Card("B_Profile", canvas, ProfileCard);
        Clickable(card, () => menu.TabManager.OpenTab(profileTab));
        var c = card.GameObject;
        var rank = MenuRankBadges.Build("Ranks", c, ProfileCardBadge);
        menu.T_UserName = Label("T_UserName", c, ProfileCardName, "", 26, align: TextAlign.Left, bold: true);
        // The name is text the player chooses, so markup in it is shown as typed instead of being
        // applied.
        menu.T_UserName.RichText = false;
        menu.T_UserName.OnOneLine();
        Box("Coin", c, ProfileCardCoin, MenuPalette.Gold, ImageShape.Star);
        menu.T_Trofies = Label("T_Trofies", c, ProfileCardTrofies, "", 22, MenuPalette.Gold, TextAlign.Left, bold: true);
        // The trophies show once, on this card: the bar's count is this label.
        menu.T_TrofiesBar = menu.T_Trofies;
        // Appends to the array instead of replacing it, so the badge of the profile tab is kept
        // whichever is built first. Ranks must not be null here.
        menu.Ranks = [.. menu.Ranks, rank];
    }
}
