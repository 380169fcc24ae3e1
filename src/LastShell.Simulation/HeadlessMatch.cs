using LastShell.Game.scenes;

namespace LastShell.Simulation;

/// <summary>
/// The start of a game scene headless, as the menu starts it: no choice and no audio manager left from an earlier
/// match, the menu's kept-alive audio manager with the sound table, and the game scene loaded. The simulations and
/// the tests' match fixtures all start a match this way.
/// </summary>
public static class HeadlessMatch
{
    /// <summary>Forgets the last match's menu choice and audio manager; set <see cref="Info"/> for the next match after this.</summary>
    public static void ClearChoice()
    {
        AudioManager.Instance = null;
        Info.ResetState();
    }

    /// <summary>A host that knows the game scene and the menu's stand-in, with the menu's audio manager already alive.</summary>
    public static GameHost CreateHost(int seed = 1, IRandomSource? random = null, IPreferencesStore? preferences = null,
        DeviceServices? devices = null, IAudioBackend? audio = null)
    {
        var host = new GameHost(new HostOptions
        {
            Seed = seed,
            Random = random,
            Preferences = preferences,
            Devices = devices,
            Audio = audio,
            Scenes = w =>
            {
                w.RegisterScene(GameScene.Name, GameScene.Build);
                w.RegisterScene(MenuScene.Name, () => new GameObject("menu stand-in"));
            },
        });
        // The audio manager comes with the menu and outlives it, as in a match started from the menu.
        var keepAlive = new GameObject("Audio");
        keepAlive.MarkKeepOnLoad();
        keepAlive.AddComponent<AudioManager>(a => a.sounds = SoundLibrary.CreateTable());
        return host;
    }

    /// <summary>Loads the game scene: the match wakes and starts as from the menu's button.</summary>
    public static void Enter(GameHost host) => host.LoadScene(GameScene.Name);
}
