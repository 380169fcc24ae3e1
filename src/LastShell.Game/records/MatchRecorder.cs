using System.Reflection;
using LastShell.Game.items;
using LastShell.Game.match;
using LastShell.Game.online;

namespace LastShell.Game.records;

/// <summary>
/// Keeps the running match as a <see cref="MatchRecord"/> from its events and writes it to
/// <see cref="MatchRecords.Files"/> once the match has ended, or when the scene or the program goes while it was under way.
/// A record played back is not recorded again.
/// </summary>
public sealed class MatchRecorder : Component, IQuitHandler
{
    /// <summary>The seed of this run's random draws, when the program was given one.</summary>
    public static int? Seed;

    /// <summary>The record of the last match written in this run, with its file name.</summary>
    public static (string Name, MatchRecord Record)? LastWritten { get; private set; }

    private readonly MatchRecord _record = new();
    private int _trophiesAtStart;
    private bool _ended;
    private bool _written;

    /// <summary>A watched match is kept as a record too; a record played back is not.</summary>
    private static bool Recording => !Info.Replay || Info.Watch;

    protected override void Start()
    {
        if (!Recording) return;
        _record.Date = DateTime.UtcNow;
        _record.Seed = Seed;
        _record.GameVersion = typeof(MatchRecorder).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? typeof(MatchRecorder).Assembly.GetName().Version?.ToString() ?? "";
        _trophiesAtStart = Prefs.GetInt("trofies");
        MatchEvents.Command += e => _record.Commands.Add(e.Command.Text);
        MatchEvents.ShotResolved += OnShot;
        MatchEvents.Ended += OnEnded;
        MatchEvents.DriftFound += mark => _record.Drift.Add(mark);
    }

    /// <summary>The frame after the end, once the trophies are counted.</summary>
    protected override void Update()
    {
        if (_ended && !_written) Write();
    }

    protected override void OnDestroy() => WriteIfUnwritten();

    /// <summary>A window closed mid-match leaves its record too.</summary>
    public void OnApplicationQuit() => WriteIfUnwritten();

    private void WriteIfUnwritten()
    {
        if (!_written && _record.Commands.Count > 0 && Recording) Write();
    }

    private void OnShot(ShotOutcome e) => _record.Shots.Add(new RecordedShot(_record.Shots.Count + 1, Name(e.Shooter), Name(e.Target), e.Live,
        e.LocalLives, e.OpponentLives, e.RoundsLeft));

    private void OnEnded(MatchEnd e)
    {
        _ended = true;
        _record.Result = new RecordedResult(e.Won ? RecordedResult.Won : RecordedResult.Lost, e.Forced, e.LocalLives, e.OpponentLives, 0);
    }

    private static string Name(MatchSide side) => side == MatchSide.Local ? RecordedShot.LocalName : RecordedShot.OpponentName;

    private void Write()
    {
        _written = true;
        var gm = FindObjectOfType<GameManager>(includeInactive: true);
        int change = Prefs.GetInt("trofies") - _trophiesAtStart;
        _record.Result = _record.Result is { } r
            ? r with { TrophyChange = change }
            : new RecordedResult(RecordedResult.Abandoned, true, gm?.Lives0 ?? 0, gm?.Lives1 ?? 0, change);
        _record.Kind = Info.Watch ? MatchKinds.Watched
            : Info.LoadBotScene ? MatchKinds.Bot : Info.CreateGameFromCode || Info.JoinGameFromCode ? MatchKinds.Code : MatchKinds.Matchmaking;
        _record.LocalSide = GameManager.PlayerTurn == 0 ? RecordedShot.Creator : RecordedShot.Joiner;
        _record.Local = Info.Watch
            ? new RecordedPlayer { Name = Server.WatchedCreatorName, Id = Server.ID }
            : new RecordedPlayer { Name = Prefs.GetString("username"), Trophies = _trophiesAtStart, Id = Server.ID };
        var ui = gm?.Ref.GameUI;
        _record.Opponent = new RecordedPlayer
        {
            Name = ui?.T_OppName.Value ?? "",
            Trophies = int.TryParse(ui?.T_OppTrofies.Value.Replace(" ", ""), out int trophies) ? trophies : 0,
            Id = Info.LoadBotScene ? Bot.PlayerId : Server.OtherID ?? "",
        };
        if (MatchRecords.Files is not { } files) return;
        try
        {
            string name = MatchRecords.Save(files, _record);
            LastWritten = (name, _record);
        }
        catch (IOException e)
        {
            Log.Warning($"the match record was not written: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning($"the match record was not written: {e.Message}");
        }
    }
}
