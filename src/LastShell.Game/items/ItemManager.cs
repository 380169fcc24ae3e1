using LastShell.Game.match;
using LastShell.Game.online;
using LastShell.Game.replay;

namespace LastShell.Game.items;

/// <summary>
/// Deals the local player's items after every load, mirrors the opponent's placements and uses, and waits until
/// both sides have finished placing before the match goes on.
/// </summary>
public sealed class ItemManager : Component
{
    /// <summary>How far below its place an item rests.</summary>
    public const float RestDrop = 0.25f;

    private const float PauseBetweenItems = 1f;
    private const float FloatingSpinDegreesPerSecond = 50f;

    /// <summary>A dealt item is shown larger while it floats, and shrinks to its size as it is put down.</summary>
    public const float FloatingScale = 1.3f;

    public References Ref = null!;
    public GameManager GameManager = null!;
    public List<GameObject> Items = new();
    public List<ItemPlace> ItemsPlace0 = new();
    public List<ItemPlace> ItemPlace1 = new();
    public Vector3 FloatingPos;
    public Text T_Info = null!;

    public static bool IsFloatingItem;
    public static GameObject? ItemFloating;
    public static int FloatingType = -1;
    public static bool FinishedPlacingItems;

    /// <summary>Dealings started on this device in the match; the n-th finish notice of the other side belongs to the n-th.</summary>
    public static int DealingsStarted;

    /// <summary>Finish notices of the other side received in the match.</summary>
    public static int OtherSideDealingsFinished;

    /// <summary>A match starts with empty rows; the dealing statics are cleared by <see cref="MatchStatics.Reset"/>.</summary>
    protected override void Awake()
    {
        foreach (var place in ItemsPlace0.Concat(ItemPlace1)) place.Clear();
    }

    protected override void Update()
    {
        if (IsFloatingItem && ItemFloating is { IsDestroyed: false } item)
            item.Transform.Rotate(Vector3.UnitY, FloatingSpinDegreesPerSecond * Time.DeltaTime);
    }

    public void GiveItems(int amount) => StartCoroutine(GiveItemsCor(amount));

    private IEnumerator GiveItemsCor(int amount)
    {
        var server = GameManager.Server;
        var player = GameManager.Player1;
        DealingsStarted++;
        Server.OtherPlayerFinishedPlacingItems = OtherSideDealingsFinished >= DealingsStarted;
        GameManager.AwaitAction = true;
        FinishedPlacingItems = false;
        player.TurnCamera(Player.DealView);
        FloatingType = -1;

        for (int dealt = 0; dealt < amount && EmptyItemSpotsCnt() != 0; dealt++)
        {
            // A watcher draws nothing: the watched side's deal is the one its command brings, once it has come.
            if (Info.Watch) yield return new WaitUntil(() => CommandFeed.Current?.HasOwnDealtType == true);
            int type = CommandFeed.Current?.TakeOwnDealtType() ?? GameRandom.Range(0, Items.Count - 1);
            FloatingType = type;
            var item = Instantiate(Items[type]);
            item.SetActive(true);
            item.Transform.Position = FloatingPos;
            item.Transform.LocalScale = Vector3.One * FloatingScale;
            IsFloatingItem = true;
            ItemFloating = item;
            yield return new WaitUntil(() => !IsFloatingItem);
            yield return new WaitForSeconds(PauseBetweenItems);
        }

        var waiting = Ref.GameUI.D_WaitingForOpponentToFinishPlacingItems;
        if (!server.TestMode)
        {
            player.TurnCamera(Player.OtherTurnView);
            server.UploadCommand(RoomCommand.ForFinishedGettingItems(Server.ID));
            waiting.SetActive(true);
        }
        FinishedPlacingItems = true;
        yield return new WaitUntil(() => Server.OtherPlayerFinishedPlacingItems || server.TestMode || Info.LoadBotScene);
        waiting.SetActive(false);
        if (!Info.LoadBotScene) Ref.GameUI.StartTurnTimer(GameManager.IsMyTurn());
        GameManager.AwaitAction = false;
        player.TurnCamera(GameManager.IsMyTurn() ? Player.MyTurnView : Player.OtherTurnView);
    }

    /// <summary>The other device's "getItem": its item of <paramref name="type"/> on its own place <paramref name="index"/>.</summary>
    public void AddItemFromServer(int type, int index)
    {
        if (type < 0 || type >= Items.Count || index < 0 || index >= ItemPlace1.Count)
        {
            Log.Warning($"getItem refused: no item type {type} or place {index}");
            return;
        }
        PutItem(ItemPlace1[index], type);
    }

    /// <summary>The other device's "useItem" of the item on its place <paramref name="index"/>.</summary>
    public void UseItemFromServer(int index)
    {
        if (index < 0 || index >= ItemPlace1.Count)
        {
            Log.Warning($"useItem refused: no place {index}");
            return;
        }
        ItemPlace1[index].UseItem(false, true);
        Log.Info(index.ToString());
    }

    /// <summary>The other device's "finishedGettingItems", counted so that a notice arriving before the local dealing of its load is kept.</summary>
    public void FinishedPlacingFromServer()
    {
        OtherSideDealingsFinished++;
        if (OtherSideDealingsFinished >= DealingsStarted) Server.OtherPlayerFinishedPlacingItems = true;
    }

    /// <summary>Lays a copy of the item type on a place at once, at its resting height; an item already there is replaced.</summary>
    public void PutItem(ItemPlace place, int type)
    {
        place.Clear();
        var item = Instantiate(Items[type]);
        item.SetActive(true);
        item.Transform.Position = place.Transform.Position - new Vector3(0, RestDrop, 0);
        place.Item = item;
        place.ItemType = type;
    }

    public int EmptyItemSpotsCnt() => ItemsPlace0.Count(p => p.Item is null);
}
