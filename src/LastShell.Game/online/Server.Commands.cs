using LastShell.Game.match;
using LastShell.Realtime;

namespace LastShell.Game.online;

public sealed partial class Server
{
    /// <summary>Real seconds before a command list whose stream the backend ended is listened to again.</summary>
    private const float RelistenSeconds = 2f;

    private readonly HashSet<string> _seenCommands = new(StringComparer.Ordinal);
    private readonly Queue<RoomCommand> _incoming = new();
    private DatabaseReference? _commands;
    private DriftCheck? _drift;

    private void ListenToCommands()
    {
        _commands = Rooms.Child(RoomID!).Child("Commands");
        _commands.ChildAdded += HandleCommandAdded;
        // A watcher is no side of the match and writes nothing.
        if (!Info.Watch) _drift ??= new DriftCheck(Rooms.Child(RoomID!).Child("Sync"), ID, OtherID!, _isCreator, _writes);
    }

    /// <summary>Each child of the room's command list, once: the start marker, this device's own commands, the opponent's.</summary>
    private void HandleCommandAdded(object? sender, ChildChangedEventArgs e)
    {
        if (IsDestroyed) return;
        if (e.Error is { } error)
        {
            // Before the start marker the player waits on this stream: say why it ended. After it, listen again.
            if (!_seenCommands.Contains(RoomRecord.StartMarker))
            {
                ShowFailure(BackendProblem.Of(error));
                return;
            }
            Log.Warning($"the room's commands stream ended: {error.Message}");
            StartCoroutine(ListenToCommandsAgainCor());
            return;
        }
        string key = e.Snapshot.Key!;
        // A new listening delivers the whole list again; each child is acted on once.
        if (!_seenCommands.Add(key)) return;
        if (key == RoomRecord.StartMarker)
        {
            Invoke(nameof(CloseLoadingScreenAndInitialize), 2);
            Ref.GameUI.B_Cancel.SetActive(false);
            T_LoadingState.Value = "Starting game...";
            return;
        }
        string text = e.Snapshot.Value as string ?? e.Snapshot.Text ?? "";
        string from = RoomCommand.SenderOf(text);
        if (TakeIntoFeed(from, text)) return;
        if (from == ID) return;
        if (from != OtherID)
        {
            Log.Warning($"command skipped, not from the opponent: {OutsideText.ForLog(text)}");
            return;
        }
        if (RoomCommand.Parse(text, Limits(), out string problem) is not { } command)
        {
            Log.Warning($"command skipped, {problem}: {OutsideText.ForLog(text)}");
            return;
        }
        HeardFromOpponent();
        _incoming.Enqueue(command);
        ApplyReadyCommands();
    }

    /// <summary>
    /// Applies the opponent's commands in their order. A shot, an item use or a load waits while an action is still
    /// playing out here: the opponent could make it only after the same action had ended on its side, and a late
    /// replay must not overlap it. Nothing overtakes a waiting command.
    /// </summary>
    private void ApplyReadyCommands()
    {
        while (_incoming.TryPeek(out var next))
        {
            if (GameManager.AwaitAction && next.Verb is RoomCommand.Shoot or RoomCommand.UseItem or RoomCommand.LoadGun) return;
            _incoming.Dequeue();
            Apply(next);
        }
    }

    /// <summary>An opponent's command from elsewhere than the room's stream (a record, a catch-up), applied in turn like one heard.</summary>
    public void Receive(RoomCommand command)
    {
        _incoming.Enqueue(command);
        ApplyReadyCommands();
    }

    /// <summary>Some opponent's command still waits for the action under way here.</summary>
    public bool HasWaitingCommands => _incoming.Count > 0;

    private IEnumerator ListenToCommandsAgainCor()
    {
        if (_commands is not null) _commands.ChildAdded -= HandleCommandAdded;
        _commands = null;
        yield return new WaitForSecondsRealtime(RelistenSeconds);
        if (RoomID is not null && OtherID is not null && _commands is null) ListenToCommands();
    }

    private CommandLimits Limits() => new(Ref.ItemManager.Items.Count, Ref.ItemManager.ItemPlace1.Count, Ref.Emote.Emotes.Count);

    private void Apply(RoomCommand command)
    {
        MatchEvents.Raise(new MatchCommand(command, MatchSide.Opponent));
        switch (command.Verb)
        {
            case RoomCommand.FinishedGettingItems:
                Ref.ItemManager.FinishedPlacingFromServer();
                break;
            case RoomCommand.UseItem:
                Ref.ItemManager.UseItemFromServer(command.Number);
                break;
            case RoomCommand.GetItem:
                Ref.ItemManager.AddItemFromServer(command.Number, command.Second);
                break;
            case RoomCommand.Emote:
                Ref.Emote.StartCoroutine(Ref.Emote.ShowEmoteCor(command.Number));
                break;
            case RoomCommand.LoadGun:
                Ref.Gun.LoadGunFromServer(command.Shots);
                GameManager.Player1.LookAtRounds();
                break;
            case RoomCommand.Shoot:
                GameManager.Shoot(!command.Flag, false, true);
                break;
            case RoomCommand.Pause:
                OpponentPaused();
                break;
            case RoomCommand.UnPause:
                OpponentReturned();
                break;
            case RoomCommand.Quit:
                GameManager.ManageEndofGame(true, false);
                break;
            case RoomCommand.OpponentGone:
                LoseAsAwayTooLong("the opponent has been given the match");
                break;
        }
    }
}
