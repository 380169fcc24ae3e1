using System.Diagnostics;
using System.Globalization;

namespace LastShell.Bench.Window;

/// <summary>The game's window under Xvfb with software GL, for a timed run with a screenshot at its end.</summary>
public static class XvfbGame
{
    /// <summary>How to start such a run in a work folder, or null when xvfb-run is missing.</summary>
    public static ProcessStartInfo? Start(string work, double seconds, params string[] gameArgs)
    {
        var xvfbRun = new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);
        if (xvfbRun is null) return null;
        var game = Path.Combine(AppContext.BaseDirectory, "LastShell.dll");
        var start = new ProcessStartInfo(xvfbRun) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", game, "--profile", Path.Combine(work, "profile"),
                     "--screenshot", Path.Combine(work, "x.png"), "--after", seconds.ToString(CultureInfo.InvariantCulture) }.Concat(gameArgs))
            start.ArgumentList.Add(a);
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        start.Environment["XDG_STATE_HOME"] = Path.Combine(work, "state");
        return start;
    }
}
