using System.Diagnostics;
using LastShell.Realtime;

namespace LastShell.Simulation.Online;

/// <summary>
/// Follows one simulated online match from outside: the state after every shot, error lines that are not the
/// game's diagnostics, and how long the opponent's commands took to arrive.
/// </summary>
internal sealed class MatchWatch(GameHost host) : IDisposable
{
    private readonly List<ShotState> _shots = new();
    private readonly List<double> _latencyMs = new();
    private readonly List<long> _sentAt = new();
    private readonly List<long?> _arrivedAt = new();
    private int _logsRead;
    private DatabaseReference? _commands;
    private DateTime _listeningSince;

    public IReadOnlyList<ShotState> Shots => _shots;
    public IReadOnlyList<double> LatencyMs => _latencyMs;
    public CommandTimes Times => new(_sentAt.ToList(), _arrivedAt.ToList());
    public string? Error { get; private set; }

    /// <summary>Shots after which the other device's state differed from this one's.</summary>
    public int DriftMarks { get; private set; }

    /// <summary>Follows the match the game scene has just started; its events begin afresh with every match.</summary>
    public void Follow()
    {
        MatchEvents.TurnHandedOver -= OnHandOver;
        MatchEvents.TurnHandedOver += OnHandOver;
        MatchEvents.DriftFound += _ => DriftMarks++;
    }

    /// <summary>Reads the log lines of the frames since the last call for errors that are not the game's diagnostics.</summary>
    public void Read()
    {
        var logs = host.Logs;
        for (; _logsRead < logs.Count; _logsRead++)
        {
            var line = logs[_logsRead];
            if (line.Kind is LogKind.Error or LogKind.Exception or LogKind.Assertion && !MatchLog.IsDiagnostic(line.Text)) Error ??= line.Text;
        }
    }

    /// <summary>Stamps this device's commands appended since the last call (call after every frame).</summary>
    public void NoteSent(IReadOnlyList<string>? sent)
    {
        long now = Stopwatch.GetTimestamp();
        for (int i = _sentAt.Count; i < (sent?.Count ?? 0); i++) _sentAt.Add(now);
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
    public void End()
    {
        var gm = host.Find<GameManager>()!;
        Record("end", gm.Lives0, gm.Lives1, gm.Ref.Gun.Shots.Count);
    }

    public void Dispose()
    {
        MatchEvents.TurnHandedOver -= OnHandOver;
        if (_commands is not null) _commands.ChildAdded -= OnCommand;
        _commands = null;
    }

    private void OnCommand(object? sender, ChildChangedEventArgs e)
    {
        if (e.Error is not null || e.Snapshot.Value is not string text || RoomCommand.SenderOf(text) != Server.OtherID) return;
        long arrived = Stopwatch.GetTimestamp();
        bool sinceListening = PushKeyTime.Of(e.Snapshot.Key!) is { } made && made >= _listeningSince;
        _arrivedAt.Add(sinceListening ? arrived : null);
        if (sinceListening)
            _latencyMs.Add((DateTime.UtcNow - PushKeyTime.Of(e.Snapshot.Key!)!.Value).TotalMilliseconds);
    }

    private void OnHandOver(TurnHandOver e)
    {
        bool localIsCreator = GameManager.PlayerTurn == 0;
        string toMove = (e.ToMove == MatchSide.Local) == localIsCreator ? ShotState.Creator : ShotState.Joiner;
        Record(toMove, e.LocalLives, e.OpponentLives, e.RoundsLeft);
    }

    /// <summary>Tells the state by the room's roles, so both devices of a match record the same.</summary>
    private void Record(string toMove, int localLives, int opponentLives, int roundsLeft)
    {
        bool localIsCreator = GameManager.PlayerTurn == 0;
        _shots.Add(new ShotState(_shots.Count + 1, toMove, localIsCreator ? localLives : opponentLives,
            localIsCreator ? opponentLives : localLives, roundsLeft));
    }
}
