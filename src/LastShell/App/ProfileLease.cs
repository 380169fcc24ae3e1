using LastShell.Engine.Core;
using LastShell.Engine.Logging;
using LastShell.Engine.Preferences;
using LastShell.Game.menu;

namespace LastShell.Desktop.App;

/// <summary>
/// The profile directory of this run, locked for as long as it lasts, so two windows never write one preferences
/// file. Without --profile a run whose default profile is in use takes the first free of player-2, player-3, ...
/// beside it, made with a guest profile the first time, and kept for the next second window.
/// </summary>
public sealed class ProfileLease : IDisposable
{
    public const string LockFileName = "lastshell.lock";

    /// <summary>The most windows that each get a profile of their own.</summary>
    public const int MaxPlayers = 8;

    private readonly FileStream _lock;

    private ProfileLease(string directory, string? player, FileStream held)
    {
        Directory = directory;
        Player = player;
        _lock = held;
    }

    public string Directory { get; }

    /// <summary>"player-2" and so on when this run plays on a further profile; null on the one asked for.</summary>
    public string? Player { get; }

    /// <summary>The window's title: the program's name, and the profile when it is a further one.</summary>
    public string WindowTitle => Player is null ? "LastShell" : $"LastShell ({Player})";

    /// <summary>The profile of an explicit --profile, or the default one or a further one; a problem in one line when none can be had.</summary>
    /// <remarks>An unusable --profile is a usage error (exit code 2); a profile in use, or no usable default, a failure (1).</remarks>
    public static (ProfileLease? Lease, string? Problem, int ExitCode) Acquire(string? explicitDirectory)
    {
        if (explicitDirectory is not null)
        {
            return TryLock(explicitDirectory, out var held, out var problem) switch
            {
                LockResult.Held => (new ProfileLease(explicitDirectory, null, held!), null, 0),
                LockResult.InUse => (null, $"the profile directory {explicitDirectory} is in use by another LastShell", 1),
                _ => (null, $"--profile: the profile directory {explicitDirectory} cannot be used: {problem}", 2),
            };
        }
        var home = FilePreferencesStore.DefaultDirectory();
        for (int n = 1; n <= MaxPlayers; n++)
        {
            string? player = n == 1 ? null : $"player-{n}";
            var directory = player is null ? home : Path.Combine(home, player);
            bool fresh = !File.Exists(Path.Combine(directory, FilePreferencesStore.FileName));
            switch (TryLock(directory, out var held, out var problem))
            {
                case LockResult.Held:
                    if (player is not null) Announce(directory, player, fresh);
                    return (new ProfileLease(directory, player, held!), null, 0);
                case LockResult.Unusable:
                    return (null, $"the profile directory {directory} cannot be used: {problem}", 1);
            }
        }
        return (null, $"every profile under {home} is in use by another LastShell (at most {MaxPlayers} windows)", 1);
    }

    private static void Announce(string directory, string player, bool fresh)
    {
        if (fresh) GuestProfile.Store(new FilePreferencesStore(directory), new SeededRandom(Environment.TickCount));
        Log.Info($"the default profile is in use by another window: this one plays as {player} ({directory}{(fresh ? ", a new guest profile" : "")})");
    }

    private enum LockResult { Held, InUse, Unusable }

    // The lock is the open lock file itself: .NET holds an exclusive advisory lock on a file opened without sharing,
    // and the system drops it when the process ends, however it ends.
    private static LockResult TryLock(string directory, out FileStream? held, out string? problem)
    {
        held = null;
        problem = null;
        try
        {
            System.IO.Directory.CreateDirectory(directory);
            held = new FileStream(Path.Combine(directory, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return LockResult.Held;
        }
        catch (IOException) when (File.Exists(Path.Combine(directory, LockFileName)))
        {
            // The lock file is there and could not be had: another process holds it.
            return LockResult.InUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return LockResult.Unusable;
        }
    }

    public void Dispose() => _lock.Dispose();
}
