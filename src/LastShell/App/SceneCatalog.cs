using LastShell.Engine.Core;
using LastShell.Preview;

namespace LastShell.App;

/// <summary>The scenes the program knows, registered through one call, and the one it starts in.</summary>
public sealed record SceneCatalog(Action<World> Register, string FirstScene)
{
    public static SceneCatalog Default { get; } = new(PreviewScenes.Register, PreviewScenes.Table);
}
