using LastShell.Game.menu;
using static LastShell.Game.scenes.MenuLayout;
using static LastShell.Game.scenes.MenuWidgets;

namespace LastShell.Game.scenes;

/// <summary>The menu's main screen: profile card, trophy bar, title, match buttons and the footer row.</summary>
internal static class MenuMainScreen
{
    private static readonly Rect FeltGlow = Rect.Centered(Canvas.Width / 2, 480, 1040, 420);

    /// <summary>The tabs the main screen's buttons open.</summary>
    public sealed record Tabs(GameObject Profile, GameObject PrivateRoom, GameObject Tutorial, GameObject Settings);

    public static void Build(GameObject canvas, Menu menu, Tabs tabs)
    {
        Box("Background", canvas, Screen, MenuPalette.Background, ImageShape.Rectangle);
        Box("Felt", canvas, FeltGlow, MenuPalette.Felt, ImageShape.Ellipse);
        BuildProfileCard(canvas, menu, tabs.Profile);
        BuildTrophyBar(canvas, menu);

        Label("Title", canvas, Title, "LastShell", 96, bold: true);
        Box("TitleRule", canvas, TitleRule, MenuPalette.Accent, ImageShape.Rectangle);
        Label("Tagline", canvas, Tagline, "Eight lives. One shotgun. Your call.", 24, MenuPalette.InkMuted);

        Button("B_OnlineMatch", canvas, MatchButton(0), "Online match", menu.LoadGame, fontSize: 30);
        Button("B_VsComputer", canvas, MatchButton(1), "Vs computer", menu.LoadBotScene, MenuPalette.Accent, 30);
        Button("B_PrivateRoom", canvas, MatchButton(2), "Private room", () => menu.TabManager.OpenTab(tabs.PrivateRoom), fontSize: 30);

        var howTo = Button("B_HowToPlay", canvas, FooterButton(0, 3), "How to play", () => menu.TabManager.OpenTab(tabs.Tutorial), fontSize: 22);
        var marker = Box("G_ExclTutorial", howTo.GameObject, TutorialMarker, MenuPalette.Marker, ImageShape.Ellipse);
        Label("Mark", marker.GameObject, new Rect(0, 0, TutorialMarker.Width, TutorialMarker.Height), "!", 20, bold: true);
        menu.G_ExclTutorial = marker.GameObject;
        Button("B_Settings", canvas, FooterButton(1, 3), "Settings", () => menu.TabManager.OpenTab(tabs.Settings), fontSize: 22);
        Button("B_Support", canvas, FooterButton(2, 3), "Support", menu.ContactSupport, fontSize: 22);
    }

    private static void BuildProfileCard(GameObject canvas, Menu menu, GameObject profileTab)
    {
        var card = Card("B_Profile", canvas, ProfileCard);
        Clickable(card, () => menu.TabManager.OpenTab(profileTab));
        var c = card.GameObject;
        var rank = MenuRankBadges.Build("Ranks", c, ProfileCardBadge);
        menu.T_UserName = Label("T_UserName", c, ProfileCardName, "", 26, align: TextAlign.Left, bold: true);
        menu.T_UserName.RichText = false;
        menu.T_UserName.OnOneLine();
        Box("Coin", c, ProfileCardCoin, MenuPalette.Gold, ImageShape.Star);
        menu.T_Trofies = Label("T_Trofies", c, ProfileCardTrofies, "", 22, MenuPalette.Gold, TextAlign.Left, bold: true);
        menu.Ranks = [.. menu.Ranks, rank];
    }

    private static void BuildTrophyBar(GameObject canvas, Menu menu)
    {
        var bar = Card("TrophyBar", canvas, TrophyBar, catchesPointer: false);
        bar.CornerRadius = TrophyBar.Height / 2;
        Box("Coin", bar.GameObject, TrophyBarCoin, MenuPalette.Gold, ImageShape.Star);
        menu.T_TrofiesBar = Label("T_TrofiesBar", bar.GameObject, TrophyBarCount, "", 28, MenuPalette.Gold, TextAlign.Left, bold: true);
    }
}
