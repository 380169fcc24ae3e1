using System.Diagnostics;

namespace LastShell.Bench.Window;

/// <summary>
/// A project published into a temporary directory as a player's build is (scripts/publish.sh, which install.sh
/// runs: self-contained, compiled ahead of time), so the window benchmarks time and weigh what a player runs, not
/// the JIT-compiled build beside this benchmark.
/// </summary>
public sealed class PlayerBuild : IDisposable
{
    private PlayerBuild(string directory, string executable, double publishSeconds)
    {
        Directory = directory;
        Executable = executable;
        PublishSeconds = publishSeconds;
    }

    public string Directory { get; }

    /// <summary>The build's native launcher, which a player's command links to.</summary>
    public string Executable { get; }

    public double PublishSeconds { get; }

    /// <summary>The game's player build.</summary>
    public static PlayerBuild Game() => Publish(Path.Combine("src", "LastShell", "LastShell.csproj"), "LastShell");

    /// <summary>This benchmark's own program built the same way, for the bare loop beside the game.</summary>
    public static PlayerBuild Bench() => Publish(Path.Combine("bench", "LastShell.Bench", "LastShell.Bench.csproj"), "LastShell.Bench");

    private static PlayerBuild Publish(string project, string executableName)
    {
        var root = RepositoryRoot();
        var directory = System.IO.Directory.CreateTempSubdirectory("lastshell-bench-build-").FullName;
        var start = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = root };
        foreach (var a in new[] { Path.Combine(root, "scripts", "publish.sh"), directory, Path.Combine(root, project) }) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var publish = Process.Start(start)!;
        var output = publish.StandardOutput.ReadToEndAsync();
        var errors = publish.StandardError.ReadToEndAsync();
        publish.WaitForExit();
        var executable = Path.Combine(directory, executableName);
        if (publish.ExitCode != 0 || !File.Exists(executable))
        {
            System.IO.Directory.Delete(directory, recursive: true);
            throw new InvalidOperationException($"publishing {project} failed (exit {publish.ExitCode}): {output.Result.Trim()} {errors.Result.Trim()}");
        }
        return new PlayerBuild(directory, executable, clock.Elapsed.TotalSeconds);
    }

    /// <summary>The checkout this benchmark was built from: the nearest directory above it holding scripts/publish.sh.</summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "scripts", "publish.sh"))) return dir.FullName;
        throw new InvalidOperationException($"no scripts/publish.sh above {AppContext.BaseDirectory}");
    }

    public void Dispose() => System.IO.Directory.Delete(Directory, recursive: true);
}
