using LastShell.Game.match;
using LastShell.Realtime.Keys;

namespace LastShell.Game.online;

public sealed partial class Server
{
    /// <summary>Real seconds between looks at a room whose match has not begun yet.</summary>
    private const float WatchLookSeconds = 1f;

    public const string WatchFindingText = "Finding the match...";
    public const string WatchWaitingText = "Waiting for the match to begin...";
    public const string WatchedNote = "You watched this match.";

    /// <summary>The name of the side a watcher sees the match from, the room's creator, for its record.</summary>
    public static string WatchedCreatorName { get; private set; } = "";

    /// <summary>
    /// Watches the match in the room of <paramref name="code"/> without writing anything: reads the room (which may
    /// not be made yet: a friend can pass the code before starting) until its first magazine is there (the creator's, who moves first), then plays the list from the creator's side through
    /// the feed, fast up to the present, and follows the commands as they come.
    /// </summary>
    private IEnumerator WatchRoom(string code)
    {
        T_LoadingState.Value = WatchFindingText;
        WatchedCreatorName = "";
        Ref.GameUI.B_Cancel.SetActive(true);
        if (KeyRules.Check(code) is not null)
        {
            T_LoadingState.Value = RoomGoneText;
            yield break;
        }
        while (true)
        {
            var read = Rooms.Child(code).GetValueAsync();
            yield return new WaitForTask(read, "the room to watch could not be read");
            if (!read.IsCompletedSuccessfully)
            {
                T_LoadingState.Value = RoomUnreadText;
                yield break;
            }
            var commands = read.Result.Child("Commands");
            var players = read.Result.Child("Players");
            // The first magazine is the creator's: it moves first and loads before anything else happens.
            string? creator = commands.Children.OrderBy(c => c.Key, StringComparer.Ordinal)
                .Select(c => RoomCommand.Parse(c.Value as string ?? "", Limits(), out _))
                .FirstOrDefault(c => c?.Verb == RoomCommand.LoadGun)?.Sender;
            string? joiner = creator is null ? null : players.Children.Select(c => c.Key!).FirstOrDefault(key => key != creator);
            if (creator is not null && joiner is not null && players.HasChild(creator))
            {
                RoomID = code;
                ID = creator;
                OtherID = joiner;
                GameManager.PlayerTurn = 0;
                ShowOpponent(players.Child(joiner));
                string creatorName = OutsideText.ForName(PlayerEntry.Parse(players.Child(creator).Text ?? "").Name);
                string joinerName = OutsideText.ForName(PlayerEntry.Parse(players.Child(joiner).Text ?? "").Name);
                MatchEvents.Ended += e => ShowWatchedResult(e.Won ? creatorName : joinerName);
                WatchedCreatorName = creatorName;
                StartFeed(commands, creator);
                ListenToCommands();
                LoadingScreen.SetActive(false);
                GameManager.InitializeGame();
                yield break;
            }
            T_LoadingState.Value = WatchWaitingText;
            yield return new WaitForSecondsRealtime(WatchLookSeconds);
        }
    }

    /// <summary>The result tabs speak to a player; a watcher is told who won instead, with no trophies of its own.</summary>
    private void ShowWatchedResult(string winner)
    {
        foreach (var tab in new[] { GameManager.Tab_Win, GameManager.Tab_Lose })
        foreach (var text in tab.GetComponentsInChildren<Text>(includeInactive: true))
        {
            if (text.GameObject.Name == "Title") text.Value = (winner.Length == 0 ? "THE MATCH IS OVER" : winner.ToUpperInvariant() + " WINS");
            else if (text.GameObject.Name == "Note") text.Value = WatchedNote;
            else if (text.GameObject.Name.EndsWith("Trofies", StringComparison.Ordinal)) text.Value = "";
        }
        foreach (var tab in new[] { GameManager.Tab_Win, GameManager.Tab_Lose })
        foreach (var image in tab.GetComponentsInChildren<Image>(includeInactive: true))
            if (image.GameObject.Name == "Trophy") image.GameObject.SetActive(false);
    }
}
