using LastShell.Engine.Core;
using LastShell.Game.scenes;

namespace LastShell.Desktop.App;

/// <summary>The scenes the program knows, registered through one call, and the one it starts in.</summary>
public sealed record SceneCatalog(Action<World> Register, string FirstScene, Action<string>? PrepareStart = null)
{
    public static SceneCatalog Default { get; } = new(GameScenes.Register, GameScenes.First, GameScenes.PrepareDirectStart);
}
