using LastShell.EndToEnd.Tests.Support;

namespace LastShell.EndToEnd.Tests.Window;

/// <summary>Runs the game to its end with software GL, its state under the work directory, on a display of the test's choice.</summary>
public static class GameProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>Runs the game under a virtual X server; fails the test when xvfb-run is not installed.</summary>
    public static Result RunUnderXvfb(string workDir, params string[] gameArgs)
    {
        var xvfbRun = FindOnPath("xvfb-run")
            ?? throw new InvalidOperationException("xvfb-run is not installed: window tests need it (apt-get install xvfb xauth libgl1-mesa-dri fonts-dejavu-core)");
        return Run(workDir, gameArgs, new Dictionary<string, string?>(), [xvfbRun, "-a", "-s", "-screen 0 1280x720x24"]);
    }

    /// <summary>Runs the game with DISPLAY set to the given value, or with no display at all for null.</summary>
    public static Result RunOnDisplay(string? display, string workDir, params string[] gameArgs) =>
        Run(workDir, gameArgs, new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = null, ["DISPLAY"] = display }, []);

    private static Result Run(string workDir, string[] gameArgs, Dictionary<string, string?> environment, string[] wrapper)
    {
        environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var process = LastShellProcess.Start(new ProcessLaunch(Path.Combine(workDir, "state"), gameArgs)
        {
            WorkingDirectory = workDir,
            Environment = environment,
            Wrapper = wrapper,
        });
        int exitCode = process.WaitAsync(Timeout).GetAwaiter().GetResult();
        return new Result(exitCode, process.Stdout, process.Stderr);
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);
}
