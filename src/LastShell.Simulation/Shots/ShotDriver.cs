namespace LastShell.Simulation.Shots;

/// <summary>
/// Plays shots through the same <see cref="GameManager.Shoot"/> that touches and remote commands use,
/// so a headless run or a test can drive a match from start to end.
/// </summary>
public static class ShotDriver
{
    /// <summary>The side to move may fire: the match is open and goes on, nothing is under way, no new magazine is on display, a round is chambered.</summary>
    public static bool ReadyToShoot(GameManager gm)
    {
        var gun = gm.Ref.Gun;
        return GameManager.Initialized && !GameManager.AwaitAction && !gm.FinishedGame
            && gun.Shots.Count > 0 && !gun.Rounds.Exists(r => r.ActiveSelf);
    }

    /// <summary>Fires for the side to move, at the other side or at itself.</summary>
    public static void ShootForSideToMove(GameManager gm, bool atOther)
    {
        bool mine = GameManager.IsMyTurn();
        gm.Shoot(option: mine != atOther, shooter: mine, cameFromServer: false);
    }

    /// <summary>
    /// Fires the planned shots (true: at the other side) one by one as the match allows; in a bot match only
    /// on the local player's turns, since the computer opponent plays its own.
    /// </summary>
    public static PlannedShots Play(IEnumerable<bool> atOther, float pauseSeconds = 0.5f) =>
        new GameObject("planned shots").AddComponent<PlannedShots>(s =>
        {
            s.Plan = new Queue<bool>(atOther);
            s.Pause = pauseSeconds;
        });
}
