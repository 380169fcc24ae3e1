using LastShell.Desktop.Cli;
using LastShell.Desktop.Preview;
using LastShell.Engine.Audio;
using LastShell.Engine.Core;
using LastShell.Engine.Logging;
using LastShell.Engine.Platform;
using LastShell.Engine.Preferences;
using LastShell.Game.match;
using LastShell.Game.scenes;

namespace LastShell.Desktop.App;

/// <summary>The one world of a run: its services, its scenes and the scene it starts in.</summary>
public sealed class GameSession
{
    private GameSession(World world, string startScene)
    {
        World = world;
        StartScene = startScene;
    }

    public World World { get; }
    public string StartScene { get; }

    /// <summary>The running world's real time, for audio that keeps time without a device.</summary>
    public static double RealTimeNow() => World.Current?.RealTime ?? 0;

    /// <summary>Makes the world and registers the scenes; the start scene is one of them (checked on the command line).</summary>
    public static GameSession Create(PlayOptions options, string profileDirectory, SceneCatalog scenes, IAudioBackend audio, DeviceServices devices)
    {
        var services = new WorldServices(new FilePreferencesStore(profileDirectory), new SeededRandom(options.Seed), devices, audio);
        var world = new World(services);
        World.Current = world;
        scenes.Register(world);
        // The renderer's own scenes stay available beside the game's, so the window can always be checked on them.
        PreviewScenes.Register(world);
        var start = options.Rejoin || options.Watch is not null ? GameScene.Name : options.Scene ?? scenes.FirstScene;
        if (options.Rejoin) Info.Rejoin = true;
        else if (options.Watch is { } code)
        {
            Info.Watch = Info.Replay = true;
            Info.GameCode = code;
        }
        else if (options.Scene is not null) scenes.PrepareStart?.Invoke(start);
        Log.Info($"seed {options.Seed}, profile {profileDirectory}");
        return new GameSession(world, start);
    }

    public void Start() => World.LoadScene(StartScene);
}
