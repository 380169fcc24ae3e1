namespace LastShell.EndToEnd.Tests.Replay;

/// <summary>
/// The replay checks start many processes one after another; they run on their own, after the parallel tests,
/// so that their load does not slow the timed races of the matchmaking tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ReplayProcessesCollection
{
    public const string Name = "Replay processes";
}
