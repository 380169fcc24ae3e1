using LastShell.EndToEnd.Tests.Support;

namespace LastShell.EndToEnd.Tests.Window;

/// <summary>Runs the game to its end with software GL, its state and config under the work directory, on a display of the test's choice.</summary>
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

    /// <summary>Runs the benchmark program of the same build, without a display.</summary>
    public static Result RunBench(string workDir, params string[] args) =>
        Run(workDir, args, new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = null, ["DISPLAY"] = null }, [], BenchExecutable);

    /// <summary>bench/LastShell.Bench's output of the configuration these tests were built in.</summary>
    private static string BenchExecutable
    {
        get
        {
            var build = Path.GetRelativePath(Path.Combine(AppContext.BaseDirectory, "..", "..", ".."), AppContext.BaseDirectory);
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "LastShell.sln")))
                    return Path.Combine(dir.FullName, "bench", "LastShell.Bench", build, "LastShell.Bench.dll");
            throw new InvalidOperationException("the repository holding these tests was not found");
        }
    }

    private static Result Run(string workDir, string[] gameArgs, Dictionary<string, string?> environment, string[] wrapper, string? program = null)
    {
        environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        environment["XDG_CONFIG_HOME"] = Path.Combine(workDir, "config");
        using var process = LastShellProcess.Start(new ProcessLaunch(Path.Combine(workDir, "state"), gameArgs)
        {
            WorkingDirectory = workDir,
            Environment = environment,
            Wrapper = wrapper,
            Program = program,
        });
        int exitCode = process.WaitAsync(Timeout).GetAwaiter().GetResult();
        return new Result(exitCode, process.Stdout, process.Stderr);
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);
}
