using System.Globalization;

namespace LastShell.Game.online;

/// <summary>
/// The online match this device is playing, kept in the profile from its start to its end, so a game that crashed
/// or was killed can come back to it: the room, this device's player id in it, its seat (0 creator, 1 joiner) and
/// when the match last moved.
/// </summary>
public sealed record RunningMatch(string RoomId, string PlayerId, int Seat, DateTime LastMove)
{
    private const string RoomKey = "runningRoom", PlayerKey = "runningPlayer", SeatKey = "runningSeat", MovedKey = "runningMoved";

    /// <summary>
    /// Seconds after the last move within which the opponent still waits: its turn timer and the time it gives
    /// after it; later the opponent has been given the match.
    /// </summary>
    public const double RejoinSeconds = 60 + Server.AfterTurnTimeoutSeconds;

    public static void Save(string roomId, string playerId, int seat)
    {
        Prefs.SetString(RoomKey, roomId);
        Prefs.SetString(PlayerKey, playerId);
        Prefs.SetInt(SeatKey, seat);
        Moved();
    }

    /// <summary>The match moved on (a command made or heard): the time to come back runs from now.</summary>
    public static void Moved()
    {
        if (Prefs.HasKey(RoomKey)) Prefs.SetString(MovedKey, Device.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture));
    }

    public static void Clear()
    {
        foreach (var key in new[] { RoomKey, PlayerKey, SeatKey, MovedKey }) Prefs.DeleteKey(key);
    }

    /// <summary>The match the profile holds, if any; a damaged entry counts as none.</summary>
    public static RunningMatch? Load()
    {
        if (!Prefs.HasKey(RoomKey) || !Prefs.HasKey(PlayerKey)) return null;
        string room = Prefs.GetString(RoomKey), player = Prefs.GetString(PlayerKey);
        int seat = Prefs.GetInt(SeatKey);
        if (room.Length == 0 || player.Length == 0 || seat is not (0 or 1)
            || !long.TryParse(Prefs.GetString(MovedKey), NumberStyles.None, CultureInfo.InvariantCulture, out long ticks)
            || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
            return null;
        return new RunningMatch(room, player, seat, new DateTime(ticks, DateTimeKind.Utc));
    }

    /// <summary>The opponent still waits for this device at <paramref name="now"/>.</summary>
    public bool InTime(DateTime now) => (now - LastMove).TotalSeconds <= RejoinSeconds;
}
