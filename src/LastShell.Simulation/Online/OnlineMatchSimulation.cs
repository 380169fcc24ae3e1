/*
 * Runs the asked matches one after another over a single shared profile and collects their results
 * until one fails. For each match, Run calls Play, which writes the choice into the static Info,
 * builds a fresh host, and steps it frame by frame through a SimulationPace while a MatchWatch
 * gathers shots, errors and command times. Each frame passes through the same checks in order:
 * logged error, menu, server failure, loading screen, then the match itself. Because Info is
 * static and reset after every match, two runs must not overlap in one process.
 */
using System.Diagnostics;
using LastShell.Simulation.Bot;

namespace LastShell.Simulation.Online;

/// <summary>
/// Plays online matches headless as one device through the backend of <see cref="OnlineSettings"/>, the local side
/// played by an <see cref="AutoPlayer"/>, the other side by whichever device meets it there.
/// </summary>
public static class OnlineMatchSimulation
{
    /// <summary>
    /// Counted in game time from the first frame without the loading screen, whereas the two waits
    /// below are measured on the real clock and do not shrink at a higher speed.
    /// </summary>
    public const double MaxMatchGameSeconds = 30 * 60;
    public static readonly TimeSpan MaxWaitForOpponent = TimeSpan.FromMinutes(2);
    private static readonly TimeSpan MaxWaitForWrites = TimeSpan.FromSeconds(20);

    /// <summary>Simulated seconds the joiner of a match waits before it looks for the next, so the two do not both create.</summary>
    private const double RematchDelaySeconds = 3;

    public static OnlineSimulationReport Run(OnlineSimulationOptions options, Action<OnlineMatchResult>? progress = null)
    {
        var report = new OnlineSimulationReport();
        MemoryPreferencesStore profile = options.ProfileDirectory is { } directory ? new FilePreferencesStore(directory) : new MemoryPreferencesStore();
        // A name already stored in the profile wins over the one in the options.
        if (!profile.HasKey("username")) profile.SetString("username", options.Username);
        profile.SetInt("profile", 1);
        bool joinedLast = false;
        for (int match = 0; match < options.Matches; match++)
        {
            // Exactly one of the two is null, which is what makes the result! below valid; matches
            // finished before a failure stay in the report.
            var (result, failure) = Play(options, match, profile, joinedLast);
            if (failure is not null)
            {
                report.Failure = failure;
                break;
            }
            report.Matches.Add(result!);
            progress?.Invoke(result!);
            joinedLast = !result!.Creator;
        }
        return report;
    }

    private static (OnlineMatchResult? Result, SimulationFailure? Failure) Play(
        OnlineSimulationOptions options, int match, MemoryPreferencesStore profile, bool joinedLast)
    {
        int seed = BotMatchSimulation.MatchSeed(options.Seed, match);
        SimulationFailure Fail(string reason) => new(match, seed, reason);
        HeadlessMatch.ClearChoice();
        Game.records.MatchRecorder.Seed = seed;
        // Must follow ClearChoice, which resets Info, and precede Enter, which loads the scene
        // that plays by this choice.
        Info.CreateGameFromCode = options.CreateCode is not null;
        Info.JoinGameFromCode = options.JoinCode is not null;
        Info.GameCode = options.CodeOf(match) ?? "";
        // Only the first match can be a rejoin; with no code given, the later ones fall through to
        // matchmaking.
        Info.Rejoin = options.Rejoin && match == 0;
        Info.Watch = Info.Replay = options.WatchCode is not null;
        if (Info.Watch) Info.GameCode = options.WatchCode!;
        bool matchmaking = !Info.CreateGameFromCode && !Info.JoinGameFromCode && !Info.Rejoin && !Info.Watch;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        GameHost? running = null;
        // The clock's function reads running, which is null until the host exists, so simulated
        // time counts as 0 while the host is being built.
        var devices = new DeviceServices(new RecordingClipboard(), new CountingVibrator(), new RecordingLinkOpener(),
            new SimulatedWallClock(() => running?.World.RealTime ?? 0));
        using var host = HeadlessMatch.CreateHost(seed, preferences: profile, devices: devices);
        running = host;
        var pace = new SimulationPace(options.Speed);
        using var watch = new MatchWatch(host);
        try
        {
            if (joinedLast && matchmaking) pace.Run(host, RematchDelaySeconds);
            Enter(host, watch, player: !Info.Watch);
            // Set once and not renewed when the scene is entered again from the menu, so the two
            // minutes cover all tries together.
            var waitingSince = pace.Elapsed;
            double startedAt = -1;
            while (true)
            {
                pace.Step(host);
                watch.Read();
                if (watch.Error is { } error) return (null, Fail("logged an error: " + error));
                // Checked before the server is looked up, since the game scene that holds it is no
                // longer the active one. The pause of 0.5 to 2.5 simulated seconds comes from
                // Random.Shared, so the match seed does not reproduce it.
                if (host.World.ActiveSceneName == Game.scenes.MenuScene.Name)
                {
                    // Back at the menu after giving up waiting alone: look again a moment later, as a player would.
                    pace.Run(host, 0.5 + Random.Shared.NextDouble() * 2);
                    Enter(host, watch, player: true);
                    continue;
                }
                var server = host.Find<Server>()!;
                // Runs after each frame because the watch stamps new commands with the current
                // time; calling it less often would make them look sent later than they were.
                watch.NoteSent((server.Channel as RoomCommands)?.Sent);
                if (server.Failure is { } problem) return (null, Fail($"{problem.Line} ({problem.Detail})"));
                if (server.LoadingScreen.ActiveSelf)
                {
                    if (pace.Elapsed - waitingSince > MaxWaitForOpponent) return (null, Fail("no opponent came: " + server.T_LoadingState.Value));
                    // As a player would: give up waiting alone. The game leaves only once nobody was getting in.
                    if (matchmaking && server.T_LoadingState.Value == Server.NoPlayersOnline) server.CancelGame();
                    continue;
                }
                // The negative value marks a match not yet begun, so waiting for an opponent
                // counts neither towards the limit nor in the reported game seconds.
                if (startedAt < 0) startedAt = host.World.GameTime;
                watch.Listen();
                var manager = host.Find<GameManager>()!;
                if (manager.FinishedGame) break;
                if (host.World.GameTime - startedAt > MaxMatchGameSeconds)
                    return (null, Fail($"not ended after {MaxMatchGameSeconds / 60:0} game minutes"));
            }
            watch.End();
            var ended = host.Find<Server>()!;
            var writesSince = pace.Elapsed;
            // Keeps stepping so that pending writes can finish before the host is disposed; if 20
            // real seconds run out, the match still counts as played.
            while (!ended.AllWritesDone && pace.Elapsed - writesSince < MaxWaitForWrites)
            {
                pace.Step(host);
                watch.NoteSent((ended.Channel as RoomCommands)?.Sent);
            }
            var gm = host.Find<GameManager>()!;
            var sent = (ended.Channel as RoomCommands)?.Sent.ToList() ?? [];
            double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
            return (new OnlineMatchResult(match, seed, Server.RoomID ?? "", GameManager.PlayerTurn == 0, gm.Tab_Win.ActiveSelf,
                watch.Shots.ToList(), sent, watch.LatencyMs.ToList(), watch.Times, host.World.GameTime - startedAt, pace.Elapsed.TotalSeconds, cpuMs, watch.DriftMarks), null);
        }
        catch (Exception e)
        {
            return (null, Fail("threw: " + (e.InnerException ?? e).Message));
        }
        finally
        {
            Info.ResetState();
        }
    }

    private static void Enter(GameHost host, MatchWatch watch, bool player)
    {
        HeadlessMatch.Enter(host);
        // Has to come after the scene is loaded, because the match events begin afresh with each
        // match and earlier subscriptions would not carry over.
        watch.Follow();
        if (player) new GameObject("Auto player").AddComponent<AutoPlayer>();
    }
}
