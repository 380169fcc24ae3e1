using System.Globalization;
using LastShell.Engine.Hosting;
using LastShell.Game.match;
using LastShell.Realtime;

namespace LastShell.Game.online;

/// <summary>
/// Follows one simulated online match from outside: the state after every shot, error lines that are not the
/// game's diagnostics, and how long the opponent's commands took to arrive.
/// </summary>
internal sealed class MatchWatch(GameHost host) : IDisposable
{
    private const string ShotsLeft = "SHOTS LEFT: ";
    private static readonly HashSet<string> Diagnostics = ["BOT TURN", "you got shot", "opponent got shot", "Should start magn anim"];

    private readonly List<ShotState> _shots = new();
    private readonly List<double> _latencyMs = new();
    private int _logsRead;
    private DatabaseReference? _commands;
    private DateTime _listeningSince;

    public IReadOnlyList<ShotState> Shots => _shots;
    public IReadOnlyList<double> LatencyMs => _latencyMs;
    public string? Error { get; private set; }

    /// <summary>Reads the log lines of the frames since the last call.</summary>
    public void Read()
    {
        var logs = host.Logs;
        for (; _logsRead < logs.Count; _logsRead++)
        {
            var line = logs[_logsRead];
            // The count of the line itself: the side that reloads has its new magazine before the frame ends.
            if (line.Text.StartsWith(ShotsLeft, StringComparison.Ordinal)) Record(int.Parse(line.Text[ShotsLeft.Length..], CultureInfo.InvariantCulture));
            else if (line.Kind is LogKind.Error or LogKind.Exception or LogKind.Assertion && !IsDiagnostic(line.Text)) Error ??= line.Text;
        }
    }

    /// <summary>Starts timing the opponent's commands once the room and the opponent are known.</summary>
    public void Listen()
    {
        if (_commands is not null || Server.RoomID is null || Server.OtherID is null) return;
        _listeningSince = DateTime.UtcNow;
        _commands = DatabaseManager.DbReference().Child("Rooms").Child(Server.RoomID).Child("Commands");
        _commands.ChildAdded += OnCommand;
    }

    /// <summary>The state at the end, after the last shot or the forced end.</summary>
    public void End() => Record(host.Find<GameManager>()!.Ref.Gun.Shots.Count, ended: true);

    public void Dispose()
    {
        if (_commands is not null) _commands.ChildAdded -= OnCommand;
        _commands = null;
    }

    private void OnCommand(object? sender, ChildChangedEventArgs e)
    {
        if (e.Error is not null || e.Snapshot.Value is not string text || RoomCommand.SenderOf(text) != Server.OtherID) return;
        if (PushKeyTime.Of(e.Snapshot.Key!) is { } made && made >= _listeningSince)
            _latencyMs.Add((DateTime.UtcNow - made).TotalMilliseconds);
    }

    private void Record(int roundsLeft, bool ended = false)
    {
        var gm = host.Find<GameManager>()!;
        bool creator = GameManager.PlayerTurn == 0;
        string toMove = ended ? "end" : GameManager.Turn % 2 == 0 ? ShotState.Creator : ShotState.Joiner;
        _shots.Add(new ShotState(_shots.Count + 1, toMove, creator ? gm.Lives0 : gm.Lives1, creator ? gm.Lives1 : gm.Lives0, roundsLeft));
    }

    private static bool IsDiagnostic(string text) =>
        Diagnostics.Contains(text) || text.StartsWith(ShotsLeft, StringComparison.Ordinal) || text.StartsWith(DatabaseManager.ReadyLine, StringComparison.Ordinal);
}
