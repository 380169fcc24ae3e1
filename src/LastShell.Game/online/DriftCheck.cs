using System.Globalization;
using LastShell.Game.match;
using LastShell.Game.records;
using LastShell.Realtime;

namespace LastShell.Game.online;

/// <summary>
/// After each shot, writes a short hash of this device's match state under Rooms/{room}/Sync/{ID}/{shot} and
/// compares it with the other device's for the same shot. The state is told by the room's roles, so two devices
/// that agree write the same text. A difference is logged with both states and raised as a drift mark, once per shot.
/// </summary>
public sealed class DriftCheck : IDisposable
{
    private readonly DatabaseReference _own;
    private readonly DatabaseReference _other;
    private readonly bool _localIsCreator;
    private readonly PendingWrites _writes;
    private readonly Dictionary<int, string> _mine = new();
    private readonly Dictionary<int, string> _theirs = new();
    private readonly HashSet<int> _marked = new();
    private int _shots;

    public DriftCheck(DatabaseReference sync, string ownId, string otherId, bool localIsCreator, PendingWrites writes)
    {
        _own = sync.Child(ownId);
        _other = sync.Child(otherId);
        _localIsCreator = localIsCreator;
        _writes = writes;
        _other.ChildAdded += OnOtherState;
        MatchEvents.ShotResolved += OnShot;
    }

    /// <summary>"{hash} {state}": 8 hex digits of the state, then the state itself for the log of a difference.</summary>
    public static string Entry(string state) => Hash(state).ToString("x8", CultureInfo.InvariantCulture) + " " + state;

    /// <summary>The state after a shot by the room's roles: shooter, target, live or blank, both lives, rounds left.</summary>
    public string State(ShotOutcome e)
    {
        string Role(MatchSide side) => (side == MatchSide.Local) == _localIsCreator ? "c" : "j";
        int creator = _localIsCreator ? e.LocalLives : e.OpponentLives, joiner = _localIsCreator ? e.OpponentLives : e.LocalLives;
        return $"{Role(e.Shooter)}>{Role(e.Target)} {(e.Live ? "live" : "blank")} c{creator} j{joiner} r{e.RoundsLeft}";
    }

    public void OnShot(ShotOutcome e)
    {
        int shot = ++_shots;
        string entry = Entry(State(e));
        _mine[shot] = entry;
        // A device catching up replays shots it wrote before it stopped; each shot's state is written once.
        if (!Server.CatchingUp)
        {
            var node = _own.Child(shot.ToString(CultureInfo.InvariantCulture));
            var write = node.SetValueAsync(entry);
            _writes.Keep(write);
            write.ContinueWith(failed => ConfirmStored(node, entry, shot, failed), CancellationToken.None,
                TaskContinuationOptions.NotOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        Compare(shot);
    }

    /// <summary>
    /// A write whose reply was lost may have landed, and its retry is then refused, the entry being written once. The
    /// entry is only a check, so a lost one is a warning, and none when the entry holds what was written.
    /// </summary>
    private static void ConfirmStored(DatabaseReference node, string entry, int shot, Task failed)
    {
        string reason = DatabaseManager.FailureText(failed);
        node.GetValueAsync().ContinueWith(read =>
        {
            if (read.IsCompletedSuccessfully && read.Result.Value as string == entry) return;
            Log.Warning($"the state after shot {shot} was not stored: {reason}");
        }, TaskScheduler.Default);
    }

    private void OnOtherState(object? sender, ChildChangedEventArgs e)
    {
        if (e.Error is not null || e.Snapshot.Value is not string entry) return;
        if (!int.TryParse(e.Snapshot.Key, NumberStyles.None, CultureInfo.InvariantCulture, out int shot)) return;
        _theirs[shot] = entry;
        Compare(shot);
    }

    private void Compare(int shot)
    {
        if (!_mine.TryGetValue(shot, out var mine) || !_theirs.TryGetValue(shot, out var theirs)) return;
        if (HashOf(mine) == HashOf(theirs) || !_marked.Add(shot)) return;
        string local = StateOf(mine), remote = StateOf(theirs);
        Log.Warning($"drift after shot {shot}: here {local}, on the other device {OutsideText.ForLog(remote)}");
        MatchEvents.Raise(new DriftMark(shot, local, remote));
    }

    private static string HashOf(string entry) => entry.Split(' ', 2)[0];

    private static string StateOf(string entry) => entry.Split(' ', 2) is [_, var state] ? state : entry;

    /// <summary>32-bit FNV-1a: short, and the same on every device and run.</summary>
    private static uint Hash(string text)
    {
        uint hash = 2166136261;
        foreach (char c in text)
        {
            hash ^= c;
            hash *= 16777619;
        }
        return hash;
    }

    public void Dispose()
    {
        _other.ChildAdded -= OnOtherState;
        MatchEvents.ShotResolved -= OnShot;
    }
}
