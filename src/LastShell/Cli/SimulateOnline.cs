/*
 * Runs the online side of the simulate command: this process plays or watches matches through a
 * backend and reports them with latency and drift figures added. AddTo registers the options on
 * the command and returns the instance that owns them, and IsOn and Run must be asked on that
 * instance because they look values up by its option objects. Validate checks the combinations
 * before Run is reached. Run starts the backend, plays the matches, prints the report, keeps an
 * embedded server up for a while if it started one, and disposes of the backend in every case. The
 * basic figures come from SimulateCommand's writers, to which this class adds its own.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using LastShell.Desktop.Online;
using LastShell.Game.online;
using LastShell.Realtime.Keys;
using LastShell.Simulation.Bot;
using LastShell.Simulation.Online;

namespace LastShell.Desktop.Cli;

/// <summary>
/// <c>simulate --online</c>: this process is one device of online matches, the local side played by the auto-player;
/// another such process meets it through the backend, by matchmaking or by a code.
/// </summary>
public sealed class SimulateOnline
{
    /// <summary>Real seconds a process that started the embedded server keeps it after its last match, for the other side to finish.</summary>
    public static readonly TimeSpan ServerLinger = TimeSpan.FromSeconds(10);

    private readonly Option<bool> _online = new("--online") { Description = "Play online matches as one device, through the backend" };
    private readonly Option<string?> _createCode = new("--create-code") { Description = "Create the private room of this code (match n after the first: CODE-n)", HelpName = "CODE" };
    private readonly Option<string?> _joinCode = new("--join-code") { Description = "Join the private room of this code (match n after the first: CODE-n)", HelpName = "CODE" };
    private readonly Option<string?> _watchCode = new("--watch-code") { Description = "Only watch the match in the room of this code", HelpName = "CODE" };
    private readonly Option<bool> _rejoin = new("--rejoin") { Description = "Come back to the match the profile was playing when its game stopped" };
    private readonly Option<string?> _profile = new("--profile") { Description = "Keep this device's profile in this directory (kept in memory without it)", HelpName = "DIR" };
    private readonly Option<Uri?> _backend = BackendOption.Create();
    /// <summary>
    /// NaN needs its own pattern because it fails every comparison, and positive infinity would
    /// pass as greater than zero; negative infinity is already caught by the first pattern.
    /// </summary>
    private readonly Option<double> _speed = new("--speed")
    {
        Description = "Simulated seconds per real second; both devices of a match must run at the same speed",
        HelpName = "X",
        DefaultValueFactory = _ => 10,
        CustomParser = ValueParsers.Number("--speed", x => x is <= 0 or double.NaN or double.PositiveInfinity ? "--speed must be a positive number" : null),
    };

    private SimulateOnline()
    {
    }

    /// <summary>
    /// The only way to get an instance, since the constructor is private: the options and the
    /// validator are thus on the command before anyone can call Run.
    /// </summary>
    public static SimulateOnline AddTo(Command command)
    {
        var online = new SimulateOnline();
        command.Add(online._online);
        command.Add(online._createCode);
        command.Add(online._joinCode);
        command.Add(online._watchCode);
        command.Add(online._rejoin);
        command.Add(online._profile);
        command.Add(online._backend);
        command.Add(online._speed);
        command.Validators.Add(online.Validate);
        return online;
    }

    public bool IsOn(ParseResult parse) => parse.GetValue(_online);

    public int Run(ParseResult parse, int matches, int seed, bool json, TextWriter output, TextWriter error)
    {
        var options = new OnlineSimulationOptions(matches, seed, parse.GetValue(_createCode), parse.GetValue(_joinCode),
            parse.GetValue(_speed), Username: $"Sim {seed}", ProfileDirectory: parse.GetValue(_profile), Rejoin: parse.GetValue(_rejoin),
            WatchCode: parse.GetValue(_watchCode));
        // The identity lives with the profile, as in the game, so a device started again is the same player to the rules.
        var backend = OnlineBackend.Start(parse.GetValue(_backend), profileDirectory: parse.GetValue(_profile));
        // Goes to the error writer, like all progress here, so that the output holds only the
        // report and --json stays parseable.
        error.WriteLine(backend.EmbeddedServer is null
            ? $"simulate: online through {backend.Settings}"
            : $"simulate: online through the embedded server this process started at {backend.Settings}");
        try
        {
            // Started after the backend is up and read before the linger below, so the reported
            // real seconds cover the matches and not the server's start or its waiting time.
            var clock = Stopwatch.StartNew();
            var report = OnlineMatchSimulation.Run(options, m =>
                error.WriteLine($"simulate: match {m.Match + 1}/{matches} in room {m.RoomId}: {(m.Won ? "won" : "lost")} after {m.Shots.Count} shots"));
            if (json) output.WriteLine(Json(report, matches, seed, clock.Elapsed));
            else WriteText(report, seed, clock.Elapsed, output);
            // The other device may still be talking to the server inside this process, and leaving
            // now would take it away. There is nobody to wait for when the backend is elsewhere or
            // when no match was finished. The report is already printed, so the wait delays only
            // the exit.
            if (backend.EmbeddedServer is not null && report.Matches.Count > 0)
            {
                error.WriteLine($"simulate: keeping the embedded server up for {ServerLinger.TotalSeconds:0} s for the other side");
                Thread.Sleep(ServerLinger);
            }
            if (report.Failure is not { } failure) return 0;
            error.WriteLine($"simulate: online match {failure.Match} of seed {seed} failed (match seed {failure.Seed}): {failure.Reason}");
            return 1;
        }
        finally
        {
            // Run is synchronous, so the asynchronous disposal is waited for here; returning
            // without it could end the process before the backend has shut down. Being in finally,
            // it also runs when a match throws.
            backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private void Validate(System.CommandLine.Parsing.CommandResult result)
    {
        string? create = result.GetValue(_createCode), join = result.GetValue(_joinCode), watch = result.GetValue(_watchCode);
        bool rejoin = result.GetValue(_rejoin);
        // The nullable code options are tested by value, while --profile and --backend are tested
        // by whether they have a result on the command line at all. Without this check they would
        // be dropped silently, since the local run never reads them.
        if ((create is not null || join is not null || watch is not null || rejoin || result.GetResult(_profile) is not null
                || result.GetResult(_backend) is not null) && !result.GetValue(_online))
            result.AddError("--create-code, --join-code, --watch-code, --rejoin, --profile and --backend need --online");
        // Counts the codes that were given: --create-code with --join-code makes 2 and is refused,
        // one alone makes 1, and none makes 0, which leaves the meeting to matchmaking.
        if (new[] { create is not null, join is not null, watch is not null }.Count(given => given) > 1)
            result.AddError("give one of --create-code, --join-code and --watch-code");
        // Coming back needs a profile kept on disk, because one kept in memory is gone with the
        // process that stopped.
        if (rejoin && (watch is not null || result.GetResult(_profile) is null)) result.AddError("--rejoin needs --profile and no --watch-code");
        // Each code must also pass the database's key rules; a problem is reported here as a usage
        // error instead of surfacing once the backend is running.
        foreach (string? code in new[] { create, join, watch })
            if (code is not null && KeyRules.Check(code) is { } problem) result.AddError($"not a room code: {problem}");
    }

    private static void WriteText(OnlineSimulationReport report, int seed, TimeSpan elapsed, TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        SimulateCommand.WriteText(report.Figures(), seed, output);
        // Latencies of all matches are pooled, so a long match weighs more than a short one. The
        // ascending order is required: Percentile indexes by rank and LastOrDefault reads the
        // maximum, giving 0 when no command was sent.
        var latencies = report.Matches.SelectMany(m => m.CommandLatencyMs).Order().ToList();
        output.WriteLine(string.Format(c, "real seconds: {0:0.0}", elapsed.TotalSeconds));
        // Average throws on an empty sequence, so a run that failed before its first finished
        // match prints 0.
        output.WriteLine(string.Format(c, "commands per match: {0:0.0}", report.Matches.Count == 0 ? 0 : report.Matches.Average(m => m.Sent.Count)));
        output.WriteLine($"drift marks: {report.Matches.Sum(m => m.DriftMarks)}");
        output.WriteLine(string.Format(c, "command latency ms: p50 {0:0.0}, p99 {1:0.0}, max {2:0.0}", Percentile(latencies, 0.5), Percentile(latencies, 0.99), latencies.LastOrDefault()));
        foreach (var m in report.Matches)
        {
            output.WriteLine($"match {m.Match + 1}: room {m.RoomId} as {(m.Creator ? ShotState.Creator : ShotState.Joiner)}, {(m.Won ? "won" : "lost")}");
            foreach (var shot in m.Shots) output.WriteLine("  " + shot);
        }
    }

    private static string Json(OnlineSimulationReport report, int matches, int seed, TimeSpan elapsed)
    {
        // The shared JSON text is parsed back into an object so that the online keys can be added
        // at its top level, beside seed, played and the rest. The parse can't give null, as the
        // text is always an object.
        var figures = JsonNode.Parse(SimulateCommand.Json(report.Figures(), matches, seed))!.AsObject();
        var latencies = report.Matches.SelectMany(m => m.CommandLatencyMs).Order().ToList();
        figures["realSeconds"] = Math.Round(elapsed.TotalSeconds, 2);
        figures["latencyP50Ms"] = Math.Round(Percentile(latencies, 0.5), 2);
        figures["latencyP99Ms"] = Math.Round(Percentile(latencies, 0.99), 2);
        // The match number is the zero-based index here, while the text output adds one: "match":
        // 0 is the same match as "match 1:" there.
        figures["online"] = JsonSerializer.SerializeToNode(report.Matches.Select(m => new
        {
            match = m.Match,
            room = m.RoomId,
            creator = m.Creator,
            won = m.Won,
            shots = m.Shots.Select(s => new { shot = s.Shot, toMove = s.ToMove, creatorLives = s.CreatorLives, joinerLives = s.JoinerLives, roundsLeft = s.RoundsLeft }),
            sent = m.Sent,
            commandLatencyMs = m.CommandLatencyMs.Select(ms => Math.Round(ms, 2)),
            sentAt = m.Times.SentAt,
            arrivedAt = m.Times.ArrivedAt,
            gameSeconds = Math.Round(m.GameSeconds, 2),
            realSeconds = Math.Round(m.RealSeconds, 2),
            driftMarks = m.DriftMarks,
        }));
        figures["driftMarks"] = report.Matches.Sum(m => m.DriftMarks);
        return figures.ToJsonString();
    }

    /// <summary>
    /// Nearest rank on an ascending list, with no interpolation. For 4 values, a share of 0.5 gives
    /// ceil(2) - 1 = index 1, and 0.99 gives ceil(3.96) - 1 = index 3, the largest. The share must
    /// be above 0, since 0 would give index -1; an empty list gives 0.
    /// </summary>
    private static double Percentile(List<double> sorted, double share) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(share * sorted.Count) - 1)];
}
