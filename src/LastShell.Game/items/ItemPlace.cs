using LastShell.Game.match;
using LastShell.Game.online;
using LastShell.Game.ui;

namespace LastShell.Game.items;

/// <summary>
/// One item slot on the table. On the local row the player puts a dealt item down, selects an item to read it and
/// uses it with a second touch; <see cref="UseItem"/> applies an item's effect for either side.
/// </summary>
public sealed partial class ItemPlace : Component, ITouchHandler
{
    private const float PlaceSeconds = 0.5f;
    private const float RaiseSeconds = 0.3f;
    private const float RaiseHeight = 1f;

    public References Ref = null!;
    public ItemManager Manager = null!;

    /// <summary>True on the local player's row, the only places that react to touches.</summary>
    public bool Type;

    /// <summary>The place's number in the commands; the other device applies them to its opponent row's place of this number.</summary>
    public int Index = -1;

    public GameObject? Item;
    public int ItemType = -1;

    /// <summary>The timed routine of the last effect started here, if that effect has one.</summary>
    public Coroutine? Effect { get; private set; }

    /// <summary>The one place whose item is selected, or none.</summary>
    public static ItemPlace? SelectedItem;

    private Vector3 RestPosition => Transform.Position - new Vector3(0, ItemManager.RestDrop, 0);

    protected override void Awake()
    {
        Ref = FindObjectOfType<References>(includeInactive: true)!;
        Manager = Ref.ItemManager;
    }

    protected override void OnEnable()
    {
        Gun.OnGunSelect += OnGunSelect;
        Table.OnDeSelect += DeSelectItem;
    }

    protected override void OnDisable()
    {
        Gun.OnGunSelect -= OnGunSelect;
        Table.OnDeSelect -= DeSelectItem;
    }

    public void OnTouch()
    {
        if ((GameManager.AwaitAction && Item is not null) || !Type) return;
        if (ItemManager.IsFloatingItem && Item is null)
        {
            // While a feed plays the match, the list's own moves put the dealt items down, each on its recorded place.
            if (!Server.CatchingUp && !Info.Replay) PutDownFloatingItem();
            return;
        }
        if (Item is null || !GameManager.IsMyTurn() || Gun.SelectedGun || Server.CatchingUp || Info.Watch) return;
        if (SelectedItem == this)
        {
            DeSelectItem();
            UseItem(true, false);
            return;
        }
        SelectedItem?.DeSelectItem();
        SelectItem();
    }

    /// <summary>Puts the item being dealt down here, and tells the opponent.</summary>
    internal void PutDownFloatingItem()
    {
        Item = ItemManager.ItemFloating!;
        ItemType = ItemManager.FloatingType;
        Tween.Move(Item, RestPosition, PlaceSeconds).SetEase(Ease.InOut).SetUpdate(realTime: true);
        Tween.Rotate(Item, Manager.Items[ItemType].Transform.EulerAngles, PlaceSeconds).SetEase(Ease.InOut).SetUpdate(realTime: true);
        Tween.Scale(Item, Vector3.One, PlaceSeconds).SetEase(Ease.InOut).SetUpdate(realTime: true);
        ItemManager.IsFloatingItem = false;
        Invoke(nameof(Landed), PlaceSeconds);
        Ref.Server.UploadCommand(RoomCommand.ForGetItem(Server.ID, ItemType, Index));
    }

    /// <summary>The placed item touches the felt.</summary>
    public void Landed() => AudioManager.Play("place");

    public void SelectItem()
    {
        SelectedItem = this;
        ShowTexts(ItemTypes.Title(ItemType), ItemTypes.Description(ItemType));
        // Raised to a fixed height above its rest, so quick touches never leave it sunk or floating.
        Tween.Move(Item!, RestPosition + new Vector3(0, RaiseHeight, 0), RaiseSeconds).SetEase(Ease.InOut).SetUpdate(realTime: true);
        SetHighlight(true);
    }

    public void DeSelectItem()
    {
        if (Item is null || SelectedItem != this) return;
        SelectedItem = null;
        ShowTexts("", "");
        Tween.Move(Item, RestPosition, RaiseSeconds).SetEase(Ease.InOut).SetUpdate(realTime: true);
        SetHighlight(false);
    }

    public void OnGunSelect() => DeSelectItem();

    private void ShowTexts(string title, string description)
    {
        var info = Manager.T_Info;
        info.Value = title;
        if (info.Transform.ChildCount > 0 && info.Transform.GetChild(0).GameObject.GetComponent<Text>() is { } label) label.Value = description;
    }

    private void SetHighlight(bool on)
    {
        if (Item?.GetComponent<Outline>() is { } outline) outline.Enabled = on;
    }

    /// <summary>Applies the item here for the local player (<paramref name="player"/>) or the opponent, and clears the place.</summary>
    public void UseItem(bool player, bool fromCommand)
    {
        if (Item is null) return;
        if (ItemType == ItemTypes.HandSaw && !Ref.Gun.Barrel.ActiveSelf) return;
        if (!fromCommand) Ref.Server.UploadCommand(RoomCommand.ForUseItem(Server.ID, Index));
        // In a bot match an opponent's use comes from no command: it is the computer's own.
        else if (Info.LoadBotScene && !player)
            MatchEvents.Raise(new MatchCommand(RoomCommand.ForUseItem(Bot.PlayerId, Index), MatchSide.Opponent));
        MatchEvents.Raise(new ItemUse(player ? MatchSide.Local : MatchSide.Opponent, ItemType, Index));
        StartEffect(ItemType, player);
        Destroy(Item);
        Item = null;
        ItemType = -1;
    }

    /// <summary>Takes whatever lies here off the table at once.</summary>
    public void Clear()
    {
        if (SelectedItem == this) SelectedItem = null;
        if (Item is not null) Destroy(Item);
        Item = null;
        ItemType = -1;
    }
}
