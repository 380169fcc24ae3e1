using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace LastShell.Bench.Window;

/// <summary>
/// Frames drawn per second under Xvfb with software GL: a match against the computer, and as the anchor of the same
/// run the bare loop of the axes preview, each for the same time. The game draws at most 60 frames a second, so
/// figures near 60 say only that the cap was reached. Frames per CPU second (all the game's threads, software GL's
/// included) are printed beside them: on a shared machine they move less with the load than the wall-clock rate.
/// "--fps-seconds N" sets each run's length (default 20).
/// </summary>
public static partial class WindowFrameRate
{
    private const double DefaultSeconds = 20;

    public static void Run(string[] args)
    {
        double seconds = SecondsFrom(args);
        var xvfbRun = new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);
        if (xvfbRun is null)
        {
            Console.WriteLine("window fps: not measured: xvfb-run is missing (apt-get install xvfb xauth)");
            return;
        }
        var match = Measure(xvfbRun, "Game", seconds);
        var bare = Measure(xvfbRun, "Axes", seconds);
        if (match is not { } m || bare is not { } b)
        {
            Console.WriteLine("window fps: not measured: the game printed no frame count");
            return;
        }
        Console.WriteLine(
            FormattableString.Invariant($"window fps: match {m.Wall:F1} fps ({m.PerCpu:F1} per CPU s), bare loop (axes preview) {b.Wall:F1} fps ({b.PerCpu:F1} per CPU s), ")
            + FormattableString.Invariant($"match/bare {m.Wall / b.Wall:F2} ({m.PerCpu / b.PerCpu:F2} per CPU s), {seconds:F0} s each, software GL 1280x720"));
    }

    private static (double Wall, double PerCpu)? Measure(string xvfbRun, string scene, double seconds)
    {
        var work = Directory.CreateTempSubdirectory("lastshell-bench-fps-").FullName;
        var game = Path.Combine(AppContext.BaseDirectory, "LastShell.dll");
        var start = new ProcessStartInfo(xvfbRun) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", game, "--profile", Path.Combine(work, "profile"),
                     "--scene", scene, "--screenshot", Path.Combine(work, "x.png"), "--after", seconds.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        start.Environment["XDG_STATE_HOME"] = Path.Combine(work, "state");
        using var runner = Process.Start(start)!;
        var stdout = runner.StandardOutput.ReadToEndAsync();
        _ = runner.StandardError.ReadToEndAsync();
        int? pid = null;
        double cpu = 0;
        var deadline = Stopwatch.StartNew();
        while (!runner.HasExited && deadline.Elapsed.TotalSeconds < seconds + 90)
        {
            pid ??= ProcessTree.FindDescendant(runner.Id, "LastShell.dll");
            if (pid is { } p && ProcessTree.CpuSeconds(p) is { } used) cpu = used;
            Thread.Sleep(100);
        }
        if (!runner.HasExited) runner.Kill(entireProcessTree: true);
        runner.WaitForExit();
        Directory.Delete(work, recursive: true);
        var found = FrameLine().Match(stdout.Result);
        if (!found.Success) return null;
        long frames = long.Parse(found.Groups[1].Value, CultureInfo.InvariantCulture);
        double wall = double.Parse(found.Groups[2].Value, CultureInfo.InvariantCulture);
        return wall > 0 && cpu > 0 ? (frames / wall, frames / cpu) : null;
    }

    [GeneratedRegex(@"frames: (\d+) drawn in ([0-9.]+) s")]
    private static partial Regex FrameLine();

    private static double SecondsFrom(string[] args)
    {
        int i = Array.IndexOf(args, "--fps-seconds");
        return i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var s) && s > 0 ? s : DefaultSeconds;
    }
}
