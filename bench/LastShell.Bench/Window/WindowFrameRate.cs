using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace LastShell.Bench.Window;

/// <summary>
/// Frames drawn per second under Xvfb with software GL: a match against the computer (table, figure, HUD) beside
/// the menu of the same run as the anchor, each drawn for the same seconds. "--window-seconds N" sets them (20).
/// </summary>
public static partial class WindowFrameRate
{
    private const double DefaultSeconds = 20;

    public static void Run(string[] args)
    {
        int i = Array.IndexOf(args, "--window-seconds");
        double seconds = i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var s) && s > 0
            ? s : DefaultSeconds;
        var match = FramesPerSecond(seconds, "--scene", "Game");
        var menu = FramesPerSecond(seconds);
        if (match is null || menu is null)
        {
            Console.WriteLine("window-fps: not measured: the game did not run under xvfb-run (apt-get install xvfb xauth)");
            return;
        }
        Console.WriteLine(FormattableString.Invariant(
            $"window-fps: match {match:F1} frames/s, menu {menu:F1} frames/s (anchor), match/menu {match / menu:F2}, {seconds:F0} s each"));
    }

    private static double? FramesPerSecond(double seconds, params string[] gameArgs)
    {
        var work = Directory.CreateTempSubdirectory("lastshell-bench-fps-").FullName;
        try
        {
            if (XvfbGame.Start(work, seconds, gameArgs) is not { } start) return null;
            using var game = Process.Start(start)!;
            var stderr = game.StandardError.ReadToEndAsync();
            string stdout = game.StandardOutput.ReadToEnd();
            if (!game.WaitForExit(TimeSpan.FromSeconds(seconds + 60))) game.Kill(entireProcessTree: true);
            _ = stderr.Result;
            var drew = Drew().Match(stdout);
            if (!drew.Success) return null;
            return double.Parse(drew.Groups[1].Value, CultureInfo.InvariantCulture) / double.Parse(drew.Groups[2].Value, CultureInfo.InvariantCulture);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    [GeneratedRegex(@"drew (\d+) frames in ([\d.]+) s")]
    private static partial Regex Drew();
}
