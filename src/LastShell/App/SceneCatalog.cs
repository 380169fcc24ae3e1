using LastShell.Engine.Audio;
using LastShell.Engine.Core;
using LastShell.Engine.Preferences;
using LastShell.Desktop.Platform;
using LastShell.Desktop.Preview;
using LastShell.Game.scenes;

namespace LastShell.Desktop.App;

/// <summary>The scenes the program knows, registered through one call, and the one it starts in.</summary>
public sealed record SceneCatalog(Action<World> Register, string FirstScene, Action<string>? PrepareStart = null)
{
    /// <summary>Every scene a run can start in: the game's and the renderer's own, in the order they were registered.</summary>
    public IReadOnlyList<string> Names()
    {
        var world = new World(new WorldServices(new MemoryPreferencesStore(), new SeededRandom(0), DesktopDevices.Headless(), new SilentAudioBackend(() => 0)));
        Register(world);
        PreviewScenes.Register(world);
        return world.SceneNames.ToList();
    }

    public static SceneCatalog Default { get; } = new(GameScenes.Register, GameScenes.First, GameScenes.PrepareDirectStart);
}
