using LastShell.Game.items;
using LastShell.Game.online;
using LastShell.Game.replay;

namespace LastShell.Game.match;

/// <summary>
/// The match-wide statics outlive a scene. Every match starts from this one list, so a second match plays like the
/// first and two devices agree on the parity of the turn; the room channel sets PlayerTurn afresh for online play.
/// </summary>
public static class MatchStatics
{
    public static void Reset()
    {
        GameManager.Turn = 0;
        GameManager.PlayerTurn = 0;
        GameManager.Initialized = false;
        GameManager.AwaitAction = false;
        GameManager.EndedGame = false;
        Gun.SelectedGun = false;
        Player.IsCuffed = false;
        Opponent.IsCuffed = false;

        ItemManager.IsFloatingItem = false;
        ItemManager.ItemFloating = null;
        ItemManager.FloatingType = -1;
        ItemManager.FinishedPlacingItems = false;
        ItemManager.DealingsStarted = 0;
        ItemManager.OtherSideDealingsFinished = 0;
        ItemPlace.SelectedItem = null;

        Server.ID = "";
        Server.RoomID = null;
        Server.OtherID = null;
        Server.OtherPlayerFinishedPlacingItems = false;
        // Counted per match: an earlier opponent's absences say nothing about this one.
        Server.TimesOtherPlayerDisconnected = 0;
        Server.TimesYouDisconnected = 0;

        // A feed belongs to the match it was made for, never to the next.
        CommandFeed.Current = null;
        MatchEvents.Clear();
    }
}
