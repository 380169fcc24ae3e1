namespace LastShell.Simulation.Bot;

/// <summary>Who plays a simulated bot match: the computer opponent's level, and the local side's (none: the auto-player).</summary>
public sealed record BotPairing(BotLevel Bot = BotLevel.Normal, BotLevel? Against = null)
{
    public static readonly BotPairing AgainstAutoPlayer = new();

    public string LocalSide => Against is { } level ? level.ToString() : "the auto-player";
}
