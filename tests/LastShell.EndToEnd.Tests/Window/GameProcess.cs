using System.Diagnostics;

namespace LastShell.EndToEnd.Tests.Window;

/// <summary>Runs the built game executable as its own process, with its own profile and log directories.</summary>
public static class GameProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "LastShell.dll");

    /// <summary>Runs the game under a virtual X server with software GL; fails the test when xvfb-run is not installed.</summary>
    public static Result RunUnderXvfb(string workDir, params string[] gameArgs)
    {
        var xvfbRun = FindOnPath("xvfb-run")
            ?? throw new InvalidOperationException("xvfb-run is not installed: window tests need it (apt-get install xvfb xauth libgl1-mesa-dri fonts-dejavu-core)");
        var args = new List<string> { "-a", "-s", "-screen 0 1280x720x24", "dotnet", Executable };
        args.AddRange(gameArgs);
        return Run(xvfbRun, args, workDir, KeepDisplay);
    }

    /// <summary>Runs the game with DISPLAY set to the given value, or with no display at all for null.</summary>
    public static Result RunOnDisplay(string? display, string workDir, params string[] gameArgs) =>
        Run("dotnet", [Executable, .. gameArgs], workDir, display);

    /// <summary>Runs the benchmark program of the same build, without a display.</summary>
    public static Result RunBench(string workDir, params string[] args) => Run("dotnet", [BenchExecutable, .. args], workDir, null);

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

    private const string KeepDisplay = "keep";

    private static Result Run(string program, IEnumerable<string> args, string workDir, string? display)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workDir,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_STATE_HOME"] = Path.Combine(workDir, "state");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(workDir, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(workDir, "config");
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        if (display != KeepDisplay)
        {
            start.Environment.Remove("WAYLAND_DISPLAY");
            if (display is null) start.Environment.Remove("DISPLAY");
            else start.Environment["DISPLAY"] = display;
        }
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish within {Timeout}");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);
}
