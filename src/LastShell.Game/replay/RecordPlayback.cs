using System.Globalization;
using LastShell.Game.match;
using LastShell.Game.online;
using LastShell.Game.records;

namespace LastShell.Game.replay;

/// <summary>Turns a freshly loaded game scene into the playback of a record: its side, its ids, the players shown, a feed of its commands.</summary>
public static class RecordPlayback
{
    /// <summary>The record the "Replay" scene plays when it loads.</summary>
    public static MatchRecord? Pending;

    /// <summary>
    /// Call once the game scene has woken, with <see cref="Info.Replay"/> set. <paramref name="shot"/> hears every
    /// replayed shot as the record tells it, <paramref name="ended"/> the replayed end.
    /// </summary>
    public static CommandFeed Prepare(MatchRecord record, Action<RecordedShot>? shot = null, Action<RecordedResult>? ended = null)
    {
        Server.ID = record.Local.Id;
        Server.OtherID = record.Opponent.Id;
        GameManager.PlayerTurn = record.LocalSide == RecordedShot.Joiner ? 1 : 0;
        int shots = 0;
        if (shot is not null)
            MatchEvents.ShotResolved += e => shot(new RecordedShot(++shots, Side(e.Shooter), Side(e.Target), e.Live, e.LocalLives, e.OpponentLives, e.RoundsLeft));
        if (ended is not null)
            MatchEvents.Ended += e => ended(new RecordedResult(e.Won ? RecordedResult.Won : RecordedResult.Lost, e.Forced, e.LocalLives, e.OpponentLives, 0));
        var refs = World.Running.FindObjectOfType<References>(includeInactive: true)!;
        refs.GameUI.DisplayOppGraphic(record.Opponent.Name, record.Opponent.Trophies.ToString(CultureInfo.InvariantCulture));
        var feed = new GameObject("Record feed").AddComponent<CommandFeed>(f => f.OwnId = record.Local.Id);
        feed.Add(record.Commands);
        return feed;
    }

    private static string Side(MatchSide side) => side == MatchSide.Local ? RecordedShot.LocalName : RecordedShot.OpponentName;
}
