using LastShell.Engine.Logging;
using LastShell.RealtimeServer;

namespace LastShell.Desktop.Online;

/// <summary>
/// Where the embedded database keeps its files by default. Earlier versions kept them under the state directory
/// ($XDG_STATE_HOME/lastshell/realtime); the first start that finds them only there moves them, and says so.
/// </summary>
public static class RealtimeDataHome
{
    /// <summary>The default data directory, after moving an old one into place when there is one.</summary>
    public static string Prepare()
    {
        var current = RealtimeServerOptions.DefaultDataDirectory();
        var old = OldDirectory();
        if (Directory.Exists(current) || !Directory.Exists(old) || current == old) return current;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(current)!);
            Directory.Move(old, current);
            Log.Info($"the realtime database moved from {old} to {current}");
            return current;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another file system, or no right to move it: keep using it where it is.
            Log.Warning($"the realtime database stays in {old}: it could not be moved to {current} ({e.Message})");
            return old;
        }
    }

    private static string OldDirectory()
    {
        string? state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (string.IsNullOrEmpty(state))
            state = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        return Path.Combine(state, "lastshell", "realtime");
    }
}
