namespace LastShell.Game.online;

/// <summary>The room record a creator writes in one go: open, with its own player entry and the start marker.</summary>
public static class RoomRecord
{
    public const string Open = "open";
    public const string Closed = "closed";
    public const string StartMarker = "initialized";

    public static Dictionary<string, object?> Create(string playerId, string playerEntry) => new()
    {
        ["status"] = Open,
        ["Players"] = new Dictionary<string, object?> { [playerId] = playerEntry },
        ["Commands"] = new Dictionary<string, object?> { [StartMarker] = 1L },
    };
}
