using System.Diagnostics;
using LastShell.Game.records;

namespace LastShell.Simulation.Bot;

/// <summary>
/// Plays whole bot matches headless on the simulated clock, 60 frames per game second, the computer opponent at a
/// level and the local side played by an <see cref="AutoPlayer"/> or by a <see cref="LevelPlayer"/> of a level.
/// Each match runs on a fresh host seeded from the run's seed and its number.
/// </summary>
public static class BotMatchSimulation
{
    public const double MaxMatchSeconds = 30 * 60;

    /// <summary>Plays <paramref name="matches"/> matches; <paramref name="progress"/> hears each finished one.</summary>
    public static SimulationReport Run(int matches, int seed, Action<MatchFigures>? progress = null, BotPairing? pairing = null)
    {
        var report = new SimulationReport { Pairing = pairing ?? BotPairing.AgainstAutoPlayer };
        for (int match = 0; match < matches; match++)
        {
            int matchSeed = MatchSeed(seed, match);
            var (figures, failure) = Play(match, matchSeed, report.Pairing);
            if (failure is not null)
            {
                report.Failure = failure;
                break;
            }
            report.Matches.Add(figures!);
            progress?.Invoke(figures!);
        }
        return report;
    }

    /// <summary>The seed of match <paramref name="match"/> of a run: well spread, so runs of nearby seeds share no matches.</summary>
    public static int MatchSeed(int seed, int match)
    {
        ulong x = ((ulong)(uint)seed << 32) | (uint)match;
        x += 0x9E3779B97F4A7C15;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EB;
        return (int)((x ^ (x >> 31)) & int.MaxValue);
    }

    /// <summary>One match from the given seed, to its end or its failure.</summary>
    public static (MatchFigures? Figures, SimulationFailure? Failure) Play(int match, int matchSeed, BotPairing? pairing = null)
    {
        pairing ??= BotPairing.AgainstAutoPlayer;
        HeadlessMatch.ClearChoice();
        Info.LoadBotScene = true;
        MatchRecorder.Seed = matchSeed;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        using var host = HeadlessMatch.CreateHost(matchSeed);
        try
        {
            HeadlessMatch.Enter(host);
            int shots = 0;
            MatchEvents.ShotResolved += _ => shots++;
            var bot = host.Find<LastShell.Game.items.Bot>()!;
            bot.Level = pairing.Bot;
            var levelPlayer = pairing.Against is { } against
                ? new GameObject("Level player").AddComponent<LevelPlayer>(p => p.Level = against)
                : null;
            if (levelPlayer is null) new GameObject("Auto player").AddComponent<AutoPlayer>();
            var manager = host.Find<GameManager>()!;
            double start = host.World.GameTime;
            while (!manager.FinishedGame && host.World.GameTime - start < MaxMatchSeconds) host.Step();
            double seconds = host.World.GameTime - start;
            // The match's record is written in the frame after its end.
            if (manager.FinishedGame) host.Step();
            if (FirstForeignError(host.Logs) is { } error) return (null, new SimulationFailure(match, matchSeed, "logged an error: " + error));
            if (!manager.FinishedGame) return (null, new SimulationFailure(match, matchSeed, $"not ended after {MaxMatchSeconds / 60:0} game minutes"));
            double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
            double slowest = Math.Max(bot.SlowestDecisionMilliseconds, levelPlayer?.SlowestDecisionMilliseconds ?? 0);
            return (new MatchFigures(match, matchSeed, manager.Lives0 > 0, shots, seconds, cpuMs, slowest), null);
        }
        catch (Exception e)
        {
            return (null, new SimulationFailure(match, matchSeed, "threw: " + (e.InnerException ?? e).Message));
        }
        finally
        {
            Info.ResetState();
        }
    }

    private static string? FirstForeignError(IReadOnlyList<LogMessage> logs)
    {
        foreach (var log in logs)
        {
            if (log.Kind is not (LogKind.Error or LogKind.Exception or LogKind.Assertion)) continue;
            if (MatchLog.IsDiagnostic(log.Text)) continue;
            return log.Text;
        }
        return null;
    }
}
