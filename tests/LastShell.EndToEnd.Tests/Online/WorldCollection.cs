namespace LastShell.EndToEnd.Tests.Online;

/// <summary>Tests that run a game world or set the game's backend in this process: one at a time, since both are process-wide.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorldCollection
{
    public const string Name = "game world";
}
