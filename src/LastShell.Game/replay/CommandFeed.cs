using LastShell.Game.items;
using LastShell.Game.match;
using LastShell.Game.online;

namespace LastShell.Game.replay;

/// <summary>
/// Plays a list of room commands into the running match through the paths of live play, in the list's order, each
/// when the match is ready for it. The opponent's commands go to <see cref="Server.Receive"/> as if heard from the
/// room. This device's own (sender <see cref="OwnId"/>) become its player's actions: putting a dealt item down (no
/// touch can meanwhile), the shot, the item use, the quit, taking the match from a gone opponent; its magazines and
/// dealt item types are taken from the list instead of drawn. A command this device makes again from the list is
/// never sent again (<see cref="TakeOwnRecorded"/>), so the same feed serves a whole record, a list that grows as
/// commands arrive (<see cref="Add"/>), and a device catching up with its own match. An own magazine or dealt item
/// must be in the list before the match needs it; once the list has none left, the match draws its own as in live
/// play. Pauses are history and are passed over.
/// </summary>
public sealed class CommandFeed : Component
{
    private readonly record struct Entry(RoomCommand Command, bool Own, int Ordinal);

    /// <summary>The feed of the running match, if any; the game asks it for recorded magazines and deals.</summary>
    public static CommandFeed? Current { get; internal set; }

    /// <summary>The sender id of this device's commands in the list; the device's <see cref="Server.ID"/> should be the same.</summary>
    public string OwnId = "";

    private readonly List<Entry> _entries = new();
    private readonly Queue<string> _ownMagazines = new();
    private readonly Queue<int> _ownDealtTypes = new();
    private readonly List<string> _ownUnsent = new();
    private readonly Dictionary<string, int> _ownCounts = new(StringComparer.Ordinal);
    private int _magazinesTaken;
    private int _dealtTaken;
    private References _ref = null!;

    /// <summary>Commands of the list applied (or passed over) so far.</summary>
    public int Applied { get; private set; }

    public int Count => _entries.Count;

    /// <summary>Every command of the list has been applied and none waits in the server's queue.</summary>
    public bool Done => Applied == _entries.Count && !_ref.Server.HasWaitingCommands;

    /// <summary>Strings of the list that were refused, with the reason.</summary>
    public List<string> Refused { get; } = new();

    protected override void Awake()
    {
        _ref = FindObjectOfType<References>(includeInactive: true)!;
        Current = this;
    }

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }

    protected override void Update()
    {
        while (Applied < _entries.Count && TryApply(_entries[Applied])) Applied++;
    }

    /// <summary>Adds command strings at the end of the list; one the room's grammar refuses is noted and skipped.</summary>
    public void Add(IEnumerable<string> texts)
    {
        foreach (string text in texts) Add(text);
    }

    public void Add(string text)
    {
        if (RoomCommand.Parse(text, Limits(), out string problem) is not { } command)
        {
            Refused.Add($"{text}: {problem}");
            Log.Warning($"record command skipped, {problem}: {OutsideText.ForLog(text)}");
            return;
        }
        bool own = command.Sender == OwnId;
        int ordinal = 0;
        if (own)
        {
            _ownCounts.TryGetValue(command.Verb, out ordinal);
            _ownCounts[command.Verb] = ordinal + 1;
            _ownUnsent.Add(command.Text);
            if (command.Verb == RoomCommand.LoadGun) _ownMagazines.Enqueue(command.Shots);
            if (command.Verb == RoomCommand.GetItem) _ownDealtTypes.Enqueue(command.Number);
        }
        _entries.Add(new Entry(command, own, ordinal));
    }

    /// <summary>The next own magazine of the list, or null to draw one.</summary>
    public string? TakeOwnMagazine()
    {
        if (!_ownMagazines.TryDequeue(out var shots)) return null;
        _magazinesTaken++;
        return shots;
    }

    public bool HasOwnMagazine => _ownMagazines.Count > 0;

    public bool HasOwnDealtType => _ownDealtTypes.Count > 0;

    /// <summary>The type of the next own dealt item of the list, or null to draw one.</summary>
    public int? TakeOwnDealtType()
    {
        if (!_ownDealtTypes.TryDequeue(out int type)) return null;
        _dealtTaken++;
        return type;
    }

    /// <summary>True, once, for a command of this device that the list already holds: it was sent when first made.</summary>
    public bool TakeOwnRecorded(RoomCommand command)
    {
        int at = _ownUnsent.IndexOf(command.Text);
        if (at < 0) return false;
        _ownUnsent.RemoveAt(at);
        return true;
    }

    private bool TryApply(Entry entry)
    {
        var command = entry.Command;
        var gm = _ref.GameManager;
        if (command.Verb is RoomCommand.Pause or RoomCommand.UnPause || (entry.Own && gm.FinishedGame))
        {
            if (entry.Own) TakeOwnRecorded(command);
            return true;
        }
        if (!entry.Own)
        {
            if (_ref.Server.HasWaitingCommands) return false;
            _ref.Server.Receive(command);
            return true;
        }
        bool free = GameManager.Initialized && !GameManager.AwaitAction && GameManager.IsMyTurn() && !_ref.Server.HasWaitingCommands;
        switch (command.Verb)
        {
            case RoomCommand.LoadGun:
                return _magazinesTaken > entry.Ordinal;
            case RoomCommand.FinishedGettingItems:
                return ItemManager.DealingsStarted > entry.Ordinal && ItemManager.FinishedPlacingItems;
            case RoomCommand.GetItem:
                var place = _ref.ItemManager.ItemsPlace0[command.Second];
                if (_dealtTaken <= entry.Ordinal || !ItemManager.IsFloatingItem || place.Item is not null) return false;
                place.PutDownFloatingItem();
                return true;
            case RoomCommand.Shoot:
                if (!free) return false;
                gm.Shoot(command.Flag, true, false);
                return true;
            case RoomCommand.UseItem:
                if (!free) return false;
                _ref.ItemManager.ItemsPlace0[command.Number].UseItem(true, false);
                return true;
            case RoomCommand.Emote:
                _ref.Server.UploadCommand(command);
                return true;
            case RoomCommand.Quit:
                gm.QuitGame();
                return true;
            case RoomCommand.OpponentGone:
                gm.ManageEndofGame(true, false);
                return true;
            default:
                return true;
        }
    }

    private CommandLimits Limits() => new(_ref.ItemManager.Items.Count, _ref.ItemManager.ItemPlace1.Count, _ref.Emote.Emotes.Count);
}
