using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace LastShell.Bench.Window;

/// <summary>
/// The window under Xvfb with software GL, 1280x720, uncapped: a match against the computer and the menu, each
/// beside the anchor of the same round, <see cref="BareLoop"/> drawing the match's meshes with the same shader.
/// The game and the bare loop are both published first as a player's build is (<see cref="PlayerBuild"/>).
/// A fourth run per round goes online from the menu and waits for an opponent: the peak with the embedded server.
/// Per run: frames per second, CPU cores used while drawing (all threads, software GL's included), peak RSS and the
/// time to the first frame. Rounds alternate the three runs, so the machine's load falls on all of them alike;
/// the last lines give min / median / max of the ratios against the goals and against the bare loop.
/// "--fps-seconds N" sets each run's length (default 12), "--fps-rounds N" the rounds (default 3); "--before DIR"
/// adds in each round the match of another build's LastShell launcher in DIR (scripts/publish.sh DIR on a parent
/// commit, or a bin directory), to measure a change against its parent.
/// </summary>
public static partial class WindowFrameRate
{
    private const double FpsGoal = 0.95;
    private const double CpuGoal = 1.2;
    private const double PeakGoalMegabytes = 170;
    private const double FirstFrameGoalSeconds = 0.4;

    private sealed record Figures(double Fps, double Cores, double PeakMegabytes, double FirstFrame)
    {
        public override string ToString() => FormattableString.Invariant(
            $"{Fps,5:F1} fps at {Cores:F1} cores, peak {PeakMegabytes:F0} MB, first frame {FirstFrame:F2} s");
    }

    public static void Run(string[] args)
    {
        double seconds = Number(args, "--fps-seconds", 12);
        int rounds = (int)Number(args, "--fps-rounds", 3);
        var xvfbRun = new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);
        if (xvfbRun is null)
        {
            Console.WriteLine("window fps: not measured: xvfb-run is missing (apt-get install xvfb xauth)");
            return;
        }
        int beforeAt = Array.IndexOf(args, "--before");
        string? before = beforeAt >= 0 && beforeAt + 1 < args.Length ? Path.GetFullPath(Path.Combine(args[beforeAt + 1], "LastShell")) : null;
        using var gameBuild = PlayerBuild.Game();
        using var benchBuild = PlayerBuild.Bench();
        Console.WriteLine(FormattableString.Invariant(
            $"window: published the game in {gameBuild.PublishSeconds:F1} s and the bare loop in {benchBuild.PublishSeconds:F1} s (scripts/publish.sh)"));
        string game = gameBuild.Executable, bench = benchBuild.Executable;
        var fps = new List<double>();
        var cores = new List<double>();
        var menuFps = new List<double>();
        var perCpu = new List<double>();
        var peaks = new List<double>();
        var firsts = new List<double>();
        var peaksToBare = new List<double>();
        var firstsToBare = new List<double>();
        var menuFirsts = new List<double>();
        var onlinePeaks = new List<double>();
        for (int round = 1; round <= rounds; round++)
        {
            var bare = Measure(xvfbRun, work => [bench, "window-bare-loop", Text(seconds)], seconds);
            var match = Measure(xvfbRun, work => GameArguments(game, work, seconds, "--scene", "Game"), seconds);
            var menu = Measure(xvfbRun, work => GameArguments(game, work, seconds), seconds);
            var online = Measure(xvfbRun, work => GameArguments(game, work, seconds, OnlineWait), seconds);
            if (bare is null || match is null || menu is null || online is null)
            {
                Console.WriteLine($"window fps: round {round} not measured: a run printed no frame count");
                continue;
            }
            Console.WriteLine($"window round {round}: bare loop {bare}");
            Console.WriteLine($"window round {round}: match     {match}");
            Console.WriteLine($"window round {round}: menu      {menu}");
            Console.WriteLine($"window round {round}: online    {online} (waiting for an opponent, the embedded server in the process)");
            if (before is not null && Measure(xvfbRun, work => GameArguments(before, work, seconds, "--scene", "Game"), seconds) is { } old)
                Console.WriteLine(FormattableString.Invariant(
                    $"window round {round}: before    {old}, match/bare fps {old.Fps / bare.Fps:F2}, cores {old.Cores / bare.Cores:F2}, peak {old.PeakMegabytes / bare.PeakMegabytes:F2}, first frame {old.FirstFrame / bare.FirstFrame:F2}"));
            fps.Add(match.Fps / bare.Fps);
            cores.Add(match.Cores / bare.Cores);
            menuFps.Add(menu.Fps / bare.Fps);
            perCpu.Add(match.Fps / match.Cores / (bare.Fps / bare.Cores));
            peaks.Add(Math.Max(match.PeakMegabytes, menu.PeakMegabytes));
            firsts.Add(match.FirstFrame);
            peaksToBare.Add(peaks[^1] / bare.PeakMegabytes);
            firstsToBare.Add(match.FirstFrame / bare.FirstFrame);
            menuFirsts.Add(menu.FirstFrame);
            onlinePeaks.Add(online.PeakMegabytes);
            Console.WriteLine(FormattableString.Invariant(
                $"window round {round}: match/bare fps {fps[^1]:F2}, cores {cores[^1]:F2}; menu/bare fps {menuFps[^1]:F2}; peak RSS {peaks[^1]:F0} MB (bare {bare.PeakMegabytes:F0}); first frame {firsts[^1]:F2} s (bare {bare.FirstFrame:F2})"));
        }
        if (fps.Count == 0) return;
        Console.WriteLine($"window fps: match/bare {Spread(fps)} (goal >= {Text(FpsGoal)}: {Verdict(Median(fps) >= FpsGoal)}); menu/bare {Spread(menuFps)}");
        Console.WriteLine($"window cpu: match/bare cores {Spread(cores)} (goal <= {Text(CpuGoal)}: {Verdict(Median(cores) <= CpuGoal)}); frames per CPU second, match/bare {Spread(perCpu)}");
        Console.WriteLine($"window peak RSS: {Spread(peaks)} MB, /goal {Spread(peaks.Select(p => p / PeakGoalMegabytes).ToList())} (goal <= {Text(PeakGoalMegabytes)} MB: {Verdict(Median(peaks) <= PeakGoalMegabytes)}); match/bare {Spread(peaksToBare)}");
        Console.WriteLine($"window peak RSS online (the menu, then Online match, waiting for an opponent with the embedded server started): {Spread(onlinePeaks)} MB");
        Console.WriteLine($"window first frame: {Spread(firsts)} s, /goal {Spread(firsts.Select(f => f / FirstFrameGoalSeconds).ToList())} (goal <= {Text(FirstFrameGoalSeconds)} s: {Verdict(Median(firsts) <= FirstFrameGoalSeconds)}); match/bare {Spread(firstsToBare)}; the menu's {Spread(menuFirsts)} s");
        Console.WriteLine(FormattableString.Invariant($"window: {rounds} rounds of {seconds:F0} s per run, Xvfb 1280x720, LIBGL_ALWAYS_SOFTWARE=1, --uncapped"));
    }

    // No screenshot, as the bare loop takes none. Each run has a port of its own for its embedded database, which it
    // starts only once online play is wanted (the online run), as a game alone on its machine does.
    private static string[] GameArguments(string game, string work, double seconds, params string[] more) =>
        [game, "--profile", Path.Combine(work, "profile"), "--seed", "1", "--uncapped", "--backend", $"http://127.0.0.1:{FreePort()}/", .. more,
            "--after", Text(seconds)];

    // A fresh profile's menu: past the welcome, into matchmaking.
    private static readonly string[] OnlineWait = ["--press", "B_Guest@1", "--press", "B_OnlineMatch@2"];

    /// <summary>A loopback port free a moment ago, for a game's own embedded server.</summary>
    internal static int FreePort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private static Figures? Measure(string xvfbRun, Func<string, string[]> arguments, double seconds)
    {
        var work = Directory.CreateTempSubdirectory("lastshell-bench-fps-").FullName;
        var start = new ProcessStartInfo(xvfbRun) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        var command = arguments(work);
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24" }.Concat(command)) start.ArgumentList.Add(a);
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        start.Environment["XDG_STATE_HOME"] = Path.Combine(work, "state");
        using var runner = Process.Start(start)!;
        var stdout = runner.StandardOutput.ReadToEndAsync();
        _ = runner.StandardError.ReadToEndAsync();
        int? pid = null;
        long peak = 0;
        var deadline = Stopwatch.StartNew();
        while (!runner.HasExited && deadline.Elapsed.TotalSeconds < seconds + 90)
        {
            pid ??= ProcessTree.FindRunning(runner.Id, command[0]);
            if (pid is { } p && ProcessTree.PeakResidentBytes(p) is { } bytes) peak = Math.Max(peak, bytes);
            Thread.Sleep(100);
        }
        if (!runner.HasExited) runner.Kill(entireProcessTree: true);
        runner.WaitForExit();
        Directory.Delete(work, recursive: true);
        var output = stdout.Result;
        var frames = FrameLine().Match(output);
        var first = FirstFrameLine().Match(output);
        if (!frames.Success || !first.Success) return null;
        double count = double.Parse(frames.Groups[1].Value, CultureInfo.InvariantCulture);
        double wall = double.Parse(frames.Groups[2].Value, CultureInfo.InvariantCulture);
        double cpu = double.Parse(frames.Groups[3].Value, CultureInfo.InvariantCulture);
        return wall > 0
            ? new Figures(count / wall, cpu / wall, peak / (1024.0 * 1024.0), double.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture))
            : null;
    }

    [GeneratedRegex(@"frames: (\d+) drawn in ([0-9.]+) s, ([0-9.]+) CPU s")]
    private static partial Regex FrameLine();

    [GeneratedRegex(@"first frame: ([0-9.]+) s")]
    private static partial Regex FirstFrameLine();

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static string Spread(List<double> values) =>
        FormattableString.Invariant($"{values.Min():F2} / {Median(values):F2} / {values.Max():F2}");

    private static string Verdict(bool met) => met ? "met" : "MISSED";

    private static string Text(double value) => value.ToString(CultureInfo.InvariantCulture);

    private static double Number(string[] args, string name, double fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var s) && s > 0 ? s : fallback;
    }
}
