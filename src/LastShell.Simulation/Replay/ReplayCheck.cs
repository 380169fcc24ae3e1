using System.Diagnostics;
using LastShell.Game.records;
using LastShell.Game.replay;

namespace LastShell.Simulation.Replay;

/// <summary>
/// Plays a record back headless at full speed on the simulated clock, through the live apply path, and compares
/// every shot's state and the result with the record.
/// </summary>
public static class ReplayCheck
{
    /// <summary>Game seconds a replay may sit without applying a command, or without an end once every command is applied.</summary>
    private const double StallSeconds = 120;

    /// <summary>Game seconds per frame's real second: animations run fast-forward, outcomes come from the commands alone.</summary>
    public const float FastForward = 6;

    public static ReplayReport Run(MatchRecord record, int seed = 1)
    {
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var replayed = new List<RecordedShot>();
        RecordedResult? result = null;
        using var host = Start(record, seed, replayed, r => result = r, out var feed);
        var manager = host.Find<GameManager>()!;
        double start = host.World.GameTime, lastProgress = start;
        int applied = 0;
        while (!manager.FinishedGame && host.World.GameTime - lastProgress < StallSeconds
            && host.World.GameTime - start < Bot.BotMatchSimulation.MaxMatchSeconds)
        {
            // The match freezes time itself at its end; until then the replay keeps it fast.
            host.World.TimeScale = FastForward;
            host.Step();
            if (feed.Applied != applied)
            {
                applied = feed.Applied;
                lastProgress = host.World.GameTime;
            }
        }
        result ??= new RecordedResult(RecordedResult.Abandoned, true, manager.Lives0, manager.Lives1, 0);
        double seconds = host.World.GameTime - start;
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
        string? stuck = feed.Applied < feed.Count ? $"stopped at command {feed.Applied + 1} of {feed.Count}" : null;
        var difference = ReplayDifference.First(record, replayed, result) ?? (stuck is null ? null : new ReplayDifference(replayed.Count, "commands", $"{feed.Count} applied", stuck));
        Info.ResetState();
        return new ReplayReport(difference, replayed.Count, seconds, cpuMs, feed.Refused.ToList());
    }

    /// <summary>
    /// A host with the game scene loaded as the record's local side, its feed holding the record's commands and
    /// the replayed shots and result reported as they happen. The caller steps it.
    /// </summary>
    public static GameHost Start(MatchRecord record, int seed, List<RecordedShot> replayed, Action<RecordedResult> ended, out CommandFeed feed)
    {
        HeadlessMatch.ClearChoice();
        Info.Replay = true;
        var host = HeadlessMatch.CreateHost(seed);
        HeadlessMatch.Enter(host);
        feed = RecordPlayback.Prepare(record, replayed.Add, ended);
        return host;
    }
}
