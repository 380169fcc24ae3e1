namespace LastShell.Simulation.Shots;

/// <summary>Fires planned shots for the side to move once the match has been ready for <see cref="Pause"/> seconds.</summary>
public sealed class PlannedShots : Component
{
    /// <summary>The shots still to fire, first first; true aims at the other side of the shooter.</summary>
    public Queue<bool> Plan = new();

    /// <summary>Game seconds the match must have been ready before a shot, so each turn reads on screen.</summary>
    public float Pause = 0.5f;

    private double _readySince = -1;

    protected override void Update()
    {
        if (Plan.Count == 0 || FindObjectOfType<GameManager>() is not { } gm) return;
        bool ours = !Info.LoadBotScene || GameManager.IsMyTurn();
        if (!ours || !ShotDriver.ReadyToShoot(gm))
        {
            _readySince = -1;
            return;
        }
        if (_readySince < 0) _readySince = Time.GameTime;
        if (Time.GameTime - _readySince < Pause - 1e-6) return;
        _readySince = -1;
        ShotDriver.ShootForSideToMove(gm, Plan.Dequeue());
    }
}
