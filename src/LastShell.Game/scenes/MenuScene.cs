using LastShell.Game.match;
using LastShell.Game.menu;
using LastShell.Game.online;
using LastShell.Game.ui;

namespace LastShell.Game.scenes;

/// <summary>The "Menu" scene: the keep-alive object on first load, the main screen, its tabs, and the menu controller.</summary>
public static class MenuScene
{
    public const string Name = "Menu";

    /// <summary>Builds the scene; call it inside a scene load.</summary>
    public static void Build()
    {
        BuildKeepAlive();
        MenuBackdrop.Build();
        new GameObject("DatabaseManager").AddComponent<DatabaseManager>();

        var controller = new GameObject("Menu");
        var tabManager = controller.AddComponent<Tab_Manager>();
        var ads = controller.AddComponent<Ads>();
        var menu = controller.AddComponent<Menu>(m =>
        {
            m.TabManager = tabManager;
            m.Ads = ads;
        });

        var canvas = MenuWidgets.Node("MenuCanvas", null, MenuLayout.Screen);
        canvas.AddComponent<Canvas>();
        // Later tabs draw above earlier ones: the user name tab opens over the profile, the welcome over everything.
        var mainScreen = MenuWidgets.Node("MainScreen", canvas, MenuLayout.Screen);
        var privateRoom = MenuPrivateRoomTab.Build(canvas, menu);
        var tutorial = MenuTutorialTab.Build(canvas, tabManager, menu.FinishTutorial);
        var settings = MenuSettingsTab.Build(canvas, tabManager);
        var profile = MenuProfileTabs.BuildProfile(canvas, menu);
        var changeName = MenuProfileTabs.BuildChangeName(canvas, menu);
        MenuProfileTabs.BuildWelcome(canvas, menu);
        var quit = MenuQuitTab.Build(canvas, menu);
        MenuMainScreen.Build(mainScreen, menu, new MenuMainScreen.Tabs(profile, privateRoom, tutorial, settings));
        menu.EscapeTabs = [privateRoom, tutorial, settings, profile, changeName, quit];
        var ring = controller.AddComponent<FocusRing>();
        mainScreen.GetComponent<OnlineIntent>()!.Ring = ring;
    }

    // The sounds and the ad layer outlive the scene; a later load's copy destroys itself (Singleton).
    private static void BuildKeepAlive()
    {
        var keep = new GameObject("KeepAlive");
        keep.AddComponent<Singleton>();
        keep.AddComponent<AudioManager>(a => a.sounds = SoundLibrary.CreateTable());
        var view = MenuInterstitial.Build(keep);
        keep.AddComponent<LocalAdNetwork>(n =>
        {
            n.View = view;
            n.Tips = MenuAdTips.Create(keep);
        });
    }
}
