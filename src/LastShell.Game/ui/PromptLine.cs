using LastShell.Game.items;
using LastShell.Game.match;

namespace LastShell.Game.ui;

/// <summary>
/// One short line low on the screen that says what the match is waiting for, so the table never sits still
/// without telling the player what goes on. The aiming hint and the notice of the opponent's items say it for
/// their own moments, in the same place, so the line stands back while they show.
/// </summary>
public sealed class PromptLine : Component
{
    public References Ref = null!;
    public GameObject LoadingScreen = null!;
    public GameObject D_Prompt = null!;
    public Text T_Prompt = null!;

    public MatchMoment Moment { get; private set; }

    protected override void Update()
    {
        Moment = Current();
        string text = TextFor(Moment);
        D_Prompt.SetActive(text.Length > 0);
        T_Prompt.Value = text;
    }

    public static string TextFor(MatchMoment moment) => moment switch
    {
        MatchMoment.Opening => "Get ready: the gun is about to be loaded",
        MatchMoment.ShowingRounds => "Remember the rounds: they go in the gun in a hidden order",
        MatchMoment.DealingItems => "Your items are being dealt",
        MatchMoment.PlacingItem => "Put your new item on a free place on your side",
        MatchMoment.YourTurn => "Your turn: pick up the gun or use an item",
        MatchMoment.ItemSelected => "Press the item again to use it, or pick up the gun",
        MatchMoment.OpponentActing => "Your opponent is taking their turn",
        _ => "",
    };

    private MatchMoment Current()
    {
        var gm = Ref.GameManager;
        var gun = Ref.Gun;
        if (gm.FinishedGame || LoadingScreen.ActiveInHierarchy) return MatchMoment.None;
        if (gun.Rounds.Exists(r => r.ActiveSelf)) return MatchMoment.ShowingRounds;
        if (ItemManager.IsFloatingItem) return MatchMoment.PlacingItem;
        if (Ref.GameUI.D_WaitingForOpponentToFinishPlacingItems.ActiveSelf) return MatchMoment.WaitingForOpponentItems;
        if (ItemManager.DealingsStarted > 0 && !ItemManager.FinishedPlacingItems) return MatchMoment.DealingItems;
        if (!GameManager.Initialized || gun.Shots.Count == 0) return MatchMoment.Opening;
        // A shot, a sawing or an item's effect plays out on the table; the turn may already have passed.
        if (GameManager.AwaitAction) return MatchMoment.None;
        if (!GameManager.IsMyTurn()) return MatchMoment.OpponentActing;
        if (Gun.SelectedGun) return MatchMoment.ChoosingTarget;
        return ItemPlace.SelectedItem is not null ? MatchMoment.ItemSelected : MatchMoment.YourTurn;
    }
}
