using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Preferences;
using LastShell.Engine.Ui;
using LastShell.Game.menu;
using LastShell.Game.scenes;

namespace LastShell.Game.Tests.menu;

/// <summary>A test host with the menu and a stand-in game scene, started in the menu.</summary>
internal static class MenuHost
{
    public const string GameStandIn = "game stand-in";

    /// <summary>Loads the menu and runs its first frame; <paramref name="beforeFirstFrame"/> may rewire the scene first.</summary>
    public static GameHost Start(MemoryPreferencesStore? store = null, IRandomSource? random = null, Action<GameHost>? beforeFirstFrame = null)
    {
        var host = new GameHost(new HostOptions
        {
            Preferences = store,
            Random = random,
            Scenes = w =>
            {
                w.RegisterScene(MenuScene.Name, MenuScene.Build);
                w.RegisterScene("Game", () => new GameObject(GameStandIn));
            },
        });
        host.LoadScene(MenuScene.Name);
        beforeFirstFrame?.Invoke(host);
        host.Step();
        return host;
    }

    /// <summary>A store holding a made profile.</summary>
    public static MemoryPreferencesStore Profile(string name = "Ann", int trofies = 0, int best = 0, int wins = 0, int losses = 0)
    {
        var store = new MemoryPreferencesStore();
        store.SetString("username", name);
        store.SetInt("trofies", trofies);
        store.SetInt("best", best);
        store.SetInt("wins", wins);
        store.SetInt("losses", losses);
        store.SetInt("profile", 1);
        return store;
    }

    public static Menu Menu(this GameHost host) => host.Find<Menu>()!;

    /// <summary>A live object of the loaded scenes by name, active or not.</summary>
    public static GameObject Named(this GameHost host, string name) =>
        host.World.Objects.Single(o => !o.IsDestroyed && o.Name == name);

    /// <summary>A descendant by name, for names that several tabs use.</summary>
    public static GameObject Child(this GameObject root, string name) =>
        root.SelfAndDescendants().Single(o => o.Name == name);

    public static void Press(this GameHost host, string buttonName) => host.Click(host.Named(buttonName).GetComponent<Button>()!);

    public static void PressKey(this GameHost host, Key key)
    {
        host.World.Ui.PressKey(key);
        host.Step();
    }

    public static bool InGame(this GameHost host) => host.World.ActiveSceneName == "Game";
}
