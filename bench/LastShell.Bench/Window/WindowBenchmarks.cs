using System.Diagnostics;
using System.Globalization;

namespace LastShell.Bench.Window;

/// <summary>
/// The window's peak memory: the game, published as a player's build is (<see cref="PlayerBuild"/>), runs its
/// default scene for 60 s under Xvfb with software GL while its VmHWM is read from /proc. It has a port of its own for
/// its embedded database, as a game alone on its machine does, which the menu does not start until online play is
/// wanted (window-fps measures a run that goes online).
/// Goal: at most 170 MB. "--window-seconds N" shortens the run for a quick look.
/// </summary>
public static class WindowBenchmarks
{
    private const double GoalMegabytes = 170;
    private const double DefaultSeconds = 60;

    public static void Run(string[] args)
    {
        double seconds = SecondsFrom(args);
        var xvfbRun = new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);
        if (xvfbRun is null)
        {
            Console.WriteLine("window: not measured: xvfb-run is missing (apt-get install xvfb xauth)");
            return;
        }
        var work = Directory.CreateTempSubdirectory("lastshell-bench-window-").FullName;
        using var build = PlayerBuild.Game();
        var game = build.Executable;
        var start = new ProcessStartInfo(xvfbRun) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", game, "--profile", Path.Combine(work, "profile"),
                     "--backend", $"http://127.0.0.1:{WindowFrameRate.FreePort()}/", "--screenshot", Path.Combine(work, "x.png"), "--after", seconds.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        start.Environment["XDG_STATE_HOME"] = Path.Combine(work, "state");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(work, "data");

        using var runner = Process.Start(start)!;
        var stdout = runner.StandardOutput.ReadToEndAsync();
        var stderr = runner.StandardError.ReadToEndAsync();
        long peak = 0;
        int? pid = null;
        var deadline = Stopwatch.StartNew();
        while (!runner.HasExited && deadline.Elapsed.TotalSeconds < seconds + 60)
        {
            pid ??= ProcessTree.FindRunning(runner.Id, game);
            if (pid is { } p && ProcessTree.PeakResidentBytes(p) is { } bytes) peak = Math.Max(peak, bytes);
            Thread.Sleep(250);
        }
        if (!runner.HasExited) runner.Kill(entireProcessTree: true);
        runner.WaitForExit();
        Directory.Delete(work, recursive: true);

        if (peak == 0)
        {
            Console.WriteLine($"window: not measured: the game did not run (exit {runner.ExitCode}) {stderr.Result.Trim()} {stdout.Result.Trim()}");
            return;
        }
        double megabytes = peak / (1024.0 * 1024.0);
        string verdict = megabytes <= GoalMegabytes ? "within" : "OVER";
        Console.WriteLine(FormattableString.Invariant(
            $"window: peak RSS (VmHWM) {megabytes:F1} MB after {seconds:F0} s of the default scene, {verdict} the goal of {GoalMegabytes:F0} MB (exit {runner.ExitCode})"));
    }

    private static double SecondsFrom(string[] args)
    {
        int i = Array.IndexOf(args, "--window-seconds");
        return i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var s) && s > 0 ? s : DefaultSeconds;
    }
}
