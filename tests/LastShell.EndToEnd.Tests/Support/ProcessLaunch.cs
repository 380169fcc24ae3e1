namespace LastShell.EndToEnd.Tests.Support;

/// <summary>
/// How to start the executable: its state directory and arguments, a working directory, environment variables to
/// set (null removes one), a wrapper program with its own arguments in front of "dotnet" (such as xvfb-run), and
/// another program of the build to run instead (the benchmarks).
/// </summary>
internal sealed record ProcessLaunch(string StateDirectory, IReadOnlyList<string> Args)
{
    public string? WorkingDirectory { get; init; }
    public IReadOnlyDictionary<string, string?> Environment { get; init; } = new Dictionary<string, string?>();
    public IReadOnlyList<string> Wrapper { get; init; } = [];

    /// <summary>Another program of the build to run instead of the game (its .dll).</summary>
    public string? Program { get; init; }
}
