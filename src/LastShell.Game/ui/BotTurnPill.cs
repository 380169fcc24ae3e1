using LastShell.Game.items;
using LastShell.Game.match;

namespace LastShell.Game.ui;

/// <summary>
/// Whose turn it is in a match against the computer, on the same pills as an online match's turn timer but without
/// its countdown; like the timer's, they stand back while a new magazine is on show and while items are dealt.
/// </summary>
public sealed class BotTurnPill : Component
{
    public References Ref = null!;
    public GameObject D_YourTurn = null!;
    public GameObject D_OppTurn = null!;
    public Text T_YTimer = null!;
    public Text T_OTimer = null!;

    protected override void Update()
    {
        if (!Info.LoadBotScene) return;
        bool dealing = ItemManager.DealingsStarted > 0 && !ItemManager.FinishedPlacingItems;
        bool shown = GameManager.Initialized && !Ref.GameManager.FinishedGame && !dealing && !Ref.Gun.Rounds.Exists(r => r.ActiveSelf);
        bool mine = GameManager.IsMyTurn();
        D_YourTurn.SetActive(shown && mine);
        D_OppTurn.SetActive(shown && !mine);
        T_YTimer.Value = T_OTimer.Value = "";
    }
}
