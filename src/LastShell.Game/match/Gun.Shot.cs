/*
 * Plays one shot as a chain of coroutines, from raising the gun to handing over the turn. ShotCor
 * reads the front round, takes the lives at once and branches by target and by live or blank into
 * a routine that shows the result; EndOfShot follows each branch. GameManager.Shoot has already
 * advanced the turn by then, so a Turn -= 1 in a branch lets the side that fired go again. The
 * round stays in the queue until EndOfShot removes it.
 */
using LastShell.Game.items;
using LastShell.Game.ui;

namespace LastShell.Game.match;

public sealed partial class Gun
{
    private static readonly Vector3 HitShake = new(0.5f, 0.5f, 0.5f);

    /// <summary>Starts the shot routine; its first step runs at once.</summary>
    public Coroutine Shoot(bool option, bool shooter) => StartCoroutine(ShotCor(option, shooter));

    /// <summary>
    /// One shot from the gun's move to the next turn's start: <paramref name="option"/> true when the local
    /// player is the target, <paramref name="shooter"/> true when he fires.
    /// </summary>
    public IEnumerator ShotCor(bool option, bool shooter)
    {
        SelectedGun = false;
        ShotsStarted++;
        GameManager.AwaitAction = true;
        SetHighlight(false);
        SetTransform(PoseFor(option, shooter), 0.5f, Transform, false);
        // The parameter is named from the opponent's side: with option true the local player is
        // the target, which is "shoot" for the opponent's figure.
        if (!shooter) Opponent.Animator.SetBool(option ? "shoot" : "shootSelf", true);
        Log.Info(Barrel.ActiveSelf ? "True" : "False");
        yield return new WaitForSeconds(1);

        if (Shots.Count == 0)
        {
            // An empty magazine has nothing to resolve; end the shot rather than fail with the action held.
            Log.Warning("no round in the chamber");
            if (!shooter) Opponent.Animator.SetBool(option ? "shoot" : "shootSelf", false);
            ResetGunPos();
            GameManager.AwaitAction = false;
            yield break;
        }

        bool isLive = Shots.Peek();
        // Without its barrel the gun takes two lives, 8 to 6. A count may pass below zero, 1 to
        // -1, so the end check tests for zero or less.
        int damage = Barrel.ActiveSelf ? 1 : 2;
        var shooterSide = shooter ? MatchSide.Local : MatchSide.Opponent;
        var target = option ? MatchSide.Local : MatchSide.Opponent;
        if (option && isLive) gameManager.Lives0 -= damage;
        else if (isLive) gameManager.Lives1 -= damage;
        // The round has only been peeked at, so the rounds left are one fewer than the queue
        // holds: 3 queued gives 2.
        MatchEvents.Raise(new ShotOutcome(shooterSide, target, isLive, gameManager.Lives0, gameManager.Lives1, Shots.Count - 1));
        if (option && isLive)
        {
            Log.Error(MatchLog.YouGotShot);
            HitEffects(option, shooter);
            yield return new WaitForSeconds(0.3f);
            yield return LocalPlayerHit(shooter);
        }
        else if (option)
        {
            Log.Warning("you evaded shot");
            yield return new WaitForSeconds(1);
            yield return LocalPlayerMissed(shooter);
        }
        else if (isLive)
        {
            Log.Error(MatchLog.OpponentGotShot);
            HitEffects(option, shooter);
            yield return new WaitForSeconds(1);
            yield return OtherSideHit(shooter);
        }
        else
        {
            Log.Warning("opponent evaded shot");
            yield return new WaitForSeconds(1);
            yield return OtherSideMissed(shooter);
        }
        yield return EndOfShot();
    }

    /// <summary>
    /// The shooter picks the prefix, player0 for the local player and player1 for the opponent;
    /// "himself" is added when shooter and target are the same side.
    /// </summary>
    private static string PoseFor(bool option, bool shooter) => (option, shooter) switch
    {
        (true, true) => "player0shoothimself",
        (true, false) => "player1shoot",
        (false, true) => "player0shoot",
        (false, false) => "player1shoothimself",
    };

    private void HitEffects(bool option, bool shooter)
    {
        Tween.Shake(gameManager.Player1.PlayerCamera.GameObject, HitShake, 0.5f).SetUpdate(realTime: true);
        Fire.Play();
        Effects?.Live();
        AudioManager.Play("shoot");
        if (Prefs.GetInt("vibrations") == 1) Device.Vibrate();
        OnGunShoot?.Invoke(option);
        // The side that would move next sits out its turn if it is cuffed.
        if (shooter && Opponent.IsCuffed)
        {
            // Takes back the step made by GameManager.Shoot, say 5 to 4; clearing the cuffs with
            // it makes them cost one turn only.
            GameManager.Turn -= 1;
            Opponent.IsCuffed = false;
        }
        else if (!shooter && Player.IsCuffed)
        {
            GameManager.Turn -= 1;
            Player.IsCuffed = false;
        }
    }

    private IEnumerator LocalPlayerHit(bool shooter)
    {
        Ref.GameUI.Blackout();
        yield return new WaitForSeconds(0.2f);
        AudioManager.Play("defib");
        yield return new WaitForSeconds(1.2f);
        yield return ShowLostLives(!shooter, "shoot", localPlayerHit: true);
    }

    private IEnumerator LocalPlayerMissed(bool shooter)
    {
        AudioManager.Play("empty");
        Effects?.Blank();
        yield return new WaitForSeconds(1);
        if (shooter)
        {
            // A blank fired at himself keeps the local player's turn, so cuffs on the opponent are
            // not used up here. The gun goes to rest in EndOfShot.
            GameManager.Turn -= 1;
            yield break;
        }
        Opponent.Animator.SetBool("shoot", false);
        ResetGunPos();
        if (Player.IsCuffed)
        {
            GameManager.Turn -= 1;
            Player.IsCuffed = false;
        }
        yield return new WaitForSeconds(0.5f);
    }

    private IEnumerator OtherSideHit(bool shooter) =>
        ShowLostLives(!shooter, "shootSelf", localPlayerHit: false);

    /// <summary>The camera looks at the lives, the gun goes back to rest, and the hit side's markers follow its count.</summary>
    private IEnumerator ShowLostLives(bool opponentFired, string opponentPose, bool localPlayerHit)
    {
        gameManager.Player1.LookAtHealth(2, false);
        yield return new WaitForSeconds(0.5f);
        if (opponentFired) Opponent.Animator.SetBool(opponentPose, false);
        ResetGunPos();
        yield return new WaitForSeconds(0.5f);
        // ShotCor has already lowered the count; the markers change only now, with the camera on
        // them.
        if (localPlayerHit) gameManager.Health0.SetHealth(gameManager.Lives0);
        else gameManager.Health1.SetHealth(gameManager.Lives1);
        AudioManager.Play("loseHeart");
        yield return new WaitForSeconds(1);
    }

    private IEnumerator OtherSideMissed(bool shooter)
    {
        AudioManager.Play("empty");
        Effects?.Blank();
        yield return new WaitForSeconds(1);
        // A blank the opponent fired at himself keeps his turn; one fired at him by the local
        // player passes the turn on unless he is cuffed.
        if (!shooter)
        {
            GameManager.Turn -= 1;
            Opponent.Animator.SetBool("shootSelf", false);
            ResetGunPos();
            yield return new WaitForSeconds(0.5f);
        }
        else if (Opponent.IsCuffed)
        {
            GameManager.Turn -= 1;
            Opponent.IsCuffed = false;
        }
    }

    private IEnumerator EndOfShot()
    {
        // Must come before the wait: when a side is out of lives it stops scaled time, which holds
        // the routine there, short of the hand-over and the reload.
        gameManager.ManageEndofGame(false, false);
        ResetGunPos();
        Shots.Dequeue();
        // At the end of a match the time scale is 0 and this wait never ends.
        yield return new WaitForSeconds(1);
        // The barrel is back after each shot, so a sawing counts for one shot only.
        Barrel.SetActive(true);
        bool mine = GameManager.IsMyTurn();
        gameManager.Player1.TurnCamera(mine ? Player.MyTurnView : Player.OtherTurnView);
        Log.Error(MatchLog.ShotsLeft + Shots.Count);
        MatchEvents.Raise(new TurnHandOver(mine ? MatchSide.Local : MatchSide.Opponent, gameManager.Lives0, gameManager.Lives1, Shots.Count));
        bool bot = Info.LoadBotScene;
        bool roundsLeft = Shots.Count > 0;
        // No timer runs in a bot match or while a received magazine is still on show; HideRounds
        // clears that flag.
        if (roundsLeft && !bot && !GettingGunFromServer) Ref.GameUI.StartTurnTimer(mine);
        if (!mine && bot && roundsLeft) Ref.Bot.BotTurn();
        // Between two devices only the side to move reloads, and the other waits for its magazine.
        // In a bot match this device loads for both sides.
        if (!roundsLeft && (mine || bot))
        {
            gameManager.Player1.LookAtRounds();
            LoadGun();
        }
        GameManager.AwaitAction = false;
    }
}
