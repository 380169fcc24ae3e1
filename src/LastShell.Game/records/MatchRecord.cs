namespace LastShell.Game.records;

/// <summary>
/// One match as this device kept it: who played, the command list of both sides in the room's grammar (for a bot
/// match, what both sides would have sent), the state after every shot and the result. Sides are told as this
/// device saw them; replaying the list on the same side gives the same states.
/// </summary>
public sealed class MatchRecord
{
    public const int CurrentFormat = 1;

    public int FormatVersion { get; set; } = CurrentFormat;
    public string GameVersion { get; set; } = "";
    public DateTime Date { get; set; }

    /// <summary>One of <see cref="MatchKinds"/>.</summary>
    public string Kind { get; set; } = MatchKinds.Bot;

    public RecordedPlayer Local { get; set; } = new();
    public RecordedPlayer Opponent { get; set; } = new();

    /// <summary>The room role of the local side, "creator" (moves first) or "joiner"; a bot match is the creator's.</summary>
    public string LocalSide { get; set; } = RecordedShot.Creator;

    /// <summary>The seed of this device's random draws, when it was given one.</summary>
    public int? Seed { get; set; }

    public List<string> Commands { get; set; } = new();
    public List<RecordedShot> Shots { get; set; } = new();
    public RecordedResult? Result { get; set; }
    public List<DriftMark> Drift { get; set; } = new();
}

public static class MatchKinds
{
    public const string Bot = "bot";
    public const string Matchmaking = "matchmaking";
    public const string Code = "code";

    /// <summary>A match this device only watched, told from its creator's side; no win or loss of the player's.</summary>
    public const string Watched = "watched";
}

/// <summary>A player as the match showed it: name, trophies, and the player id its commands carry.</summary>
public sealed class RecordedPlayer
{
    public string Name { get; set; } = "";
    public int Trophies { get; set; }
    public string Id { get; set; } = "";
}

/// <summary>A shot once resolved: who fired at whom ("local" or "opponent"), live or blank, lives after it, rounds left behind it.</summary>
public sealed record RecordedShot(int Shot, string Shooter, string Target, bool Live, int LocalLives, int OpponentLives, int RoundsLeft)
{
    public const string Creator = "creator";
    public const string Joiner = "joiner";
    public const string LocalName = "local";
    public const string OpponentName = "opponent";
}

/// <summary>The end: "won", "lost" or "abandoned", whether a side gave up or left, both lives, the trophies it brought.</summary>
public sealed record RecordedResult(string Outcome, bool Forced, int LocalLives, int OpponentLives, int TrophyChange)
{
    public const string Won = "won";
    public const string Lost = "lost";
    public const string Abandoned = "abandoned";
}

/// <summary>A shot after which the two devices' states differed: this device's and the other's, as each wrote it.</summary>
public sealed record DriftMark(int Shot, string Local, string Remote);
