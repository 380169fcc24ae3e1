using LastShell.Game.match;
using LastShell.Game.ui;

namespace LastShell.Game.items;

public sealed partial class ItemPlace
{
    private const int SawStrokes = 7;
    private const float OpponentLookSeconds = 2.5f;

    private GameUI Ui => Ref.GameUI;

    private void StartEffect(int type, bool player)
    {
        Effect = null;
        switch (type)
        {
            case ItemTypes.Medkit:
                Effect = StartCoroutine(GainLifeCor(player));
                break;
            case ItemTypes.HandSaw:
                Ref.Gun.CutGun(SawStrokes);
                if (!player) Ref.Opponent.SawAnimation();
                break;
            case ItemTypes.MagnifyingGlass when player:
                AudioManager.Play("magnify");
                Effect = StartCoroutine(ShowRoundCor());
                break;
            case ItemTypes.MagnifyingGlass:
                Log.Error(MatchLog.OpponentLooks);
                Ui.SetTurnTimerPauseState(true);
                AudioManager.Play("magnify");
                Ref.Opponent.LookAtRoundAnimation();
                Invoke(nameof(UnPauseTurnTimer), OpponentLookSeconds);
                break;
            case ItemTypes.EnergyDrink:
                Effect = StartCoroutine(DiscardRoundCor(player));
                break;
            case ItemTypes.Handcuffs:
                Effect = StartCoroutine(CuffPlayerCor(player));
                break;
        }
    }

    /// <summary>Medkit: one life back, up to 8; the count changes at once and its display 3 s later.</summary>
    public IEnumerator GainLifeCor(bool player)
    {
        GameManager.AwaitAction = true;
        Ui.SetTurnTimerPauseState(true);
        var gm = Ref.GameManager;
        var view = gm.Player1;
        if (player)
        {
            gm.Lives0 = Math.Min(gm.Lives0 + 1, HealthSystem.MaxLives);
            view.HealPlayer();
            yield return new WaitForSeconds(2);
            view.Cig.SetActive(false);
        }
        else
        {
            gm.Lives1 = Math.Min(gm.Lives1 + 1, HealthSystem.MaxLives);
            yield return new WaitForSeconds(Ref.Opponent.SmokeAnimation());
        }
        view.LookAtHealth(2, true);
        yield return new WaitForSeconds(1);
        AudioManager.Play("gainHeart");
        if (player) gm.Health0.SetHealth(gm.Lives0);
        else gm.Health1.SetHealth(gm.Lives1);
        yield return new WaitForSeconds(1);
        if (GameManager.IsMyTurn()) view.TurnCamera(Player.MyTurnView);
        Ui.SetTurnTimerPauseState(false);
        ReleaseAction();
    }

    /// <summary>The local player's Magnifying glass: the chambered round shown in its live or blank look for 2.5 s.</summary>
    public IEnumerator ShowRoundCor()
    {
        Ui.SetTurnTimerPauseState(true);
        GameManager.AwaitAction = true;
        var gun = Ref.Gun;
        // Only a desynchronised remote match could leave the magazine empty on the local turn; there is nothing to show then.
        // A watcher sees the look, as the other player does, but not the round.
        if (gun.Shots.Count > 0 && !Info.Watch)
        {
            gun.PaintRound(gun.ChamberRound, gun.Shots.Peek());
            gun.ChamberRound.SetActive(true);
        }
        Ref.GameManager.Player1.LookAtChamberRound(2);
        yield return new WaitForSeconds(2.5f);
        gun.ChamberRound.SetActive(false);
        ReleaseAction();
        Ui.SetTurnTimerPauseState(false);
    }

    /// <summary>Energy drink: the chambered round is ejected unfired; an emptied magazine is reloaded by the side to move.</summary>
    public IEnumerator DiscardRoundCor(bool player)
    {
        Ui.SetTurnTimerPauseState(true);
        GameManager.AwaitAction = true;
        AudioManager.Play("drink");
        var view = Ref.GameManager.Player1;
        if (player)
        {
            view.Can.SetActive(true);
            view.TurnCamera(Player.DrinkView);
            yield return new WaitForSeconds(2);
            view.TurnCamera(Player.OtherTurnView);
            view.Can.SetActive(false);
        }
        else
        {
            Ref.Opponent.DrinkAnimation();
            yield return new WaitForSeconds(2.5f);
        }
        var gun = Ref.Gun;
        // The gun's ejection makes its own sound.
        gun.DiscardRound();
        yield return new WaitForSeconds(2.5f);
        bool empty = gun.Shots.Count == 0;
        bool mine = GameManager.IsMyTurn();
        if (empty) Ui.StopTurnTimer();
        if (mine) view.TurnCamera(Player.MyTurnView);
        // The computer opponent brings no load of its own, so a bot match reloads here on its turn too.
        if (empty && (mine || Info.LoadBotScene))
        {
            view.LookAtRounds();
            gun.LoadGun();
        }
        Ui.SetTurnTimerPauseState(false);
        ReleaseAction();
    }

    /// <summary>Handcuffs: the other side skips its next turn; neither the turn timer nor the player's actions are held.</summary>
    public IEnumerator CuffPlayerCor(bool player)
    {
        AudioManager.Play("cuffs");
        var view = Ref.GameManager.Player1;
        if (!player)
        {
            view.CuffPlayer();
            yield break;
        }
        view.TurnCamera(Player.OtherTurnView);
        Ref.Opponent.CuffAnimation();
        yield return new WaitForSeconds(1.5f);
        view.TurnCamera(Player.MyTurnView);
    }

    public void UnPauseTurnTimer() => Ui.SetTurnTimerPauseState(false);

    /// <summary>Lets go of the player's gun and items, unless the computer opponent's shot is still playing out.</summary>
    private void ReleaseAction()
    {
        if (!Ref.Bot.ShotUnderWay) GameManager.AwaitAction = false;
    }
}
