namespace LastShell.Game.online;

/// <summary>
/// The room record a creator writes in one go: open, with its own player entry, its seat and the start marker.
/// A seat (Seats/{user id}: player id) tells the database's rules which player id is whose, so only that user can
/// write as that player; peers that do not know seats ignore them.
/// </summary>
public static class RoomRecord
{
    public const string Open = "open";
    public const string Closed = "closed";
    public const string StartMarker = "initialized";
    public const string Seats = "Seats";

    public static Dictionary<string, object?> Create(string playerId, string playerEntry, string userId) => new()
    {
        ["status"] = Open,
        ["Players"] = new Dictionary<string, object?> { [playerId] = playerEntry },
        ["Commands"] = new Dictionary<string, object?> { [StartMarker] = 1L },
        [Seats] = new Dictionary<string, object?> { [userId] = playerId },
    };

    /// <summary>
    /// A joiner's entry, its seat and the room's closing, as one write: the rules give a seat only while the room is
    /// open and only with the entry it names, so of two joiners racing for a room one alone gets in.
    /// </summary>
    public static Dictionary<string, object?> Join(string playerId, string playerEntry, string userId) => new()
    {
        [$"{Seats}/{userId}"] = playerId,
        [$"Players/{playerId}"] = playerEntry,
        ["status"] = Closed,
    };
}
