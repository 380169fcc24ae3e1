namespace LastShell.Game.match;

/// <summary>
/// The tray beside the gun where the rounds of the current load come to lie once spent, fired or ejected, each
/// with its live or blank look, in the order they came out: what both players have seen. A new load clears it.
/// </summary>
public sealed class ShellTray : Component
{
    public References Ref = null!;
    public List<GameObject> Shells = new();

    private int _spent;

    protected override void Start()
    {
        MatchEvents.Loaded += OnLoaded;
        MatchEvents.ShotResolved += OnShot;
        MatchEvents.RoundEjected += OnEjected;
    }

    protected override void OnDestroy()
    {
        MatchEvents.Loaded -= OnLoaded;
        MatchEvents.ShotResolved -= OnShot;
        MatchEvents.RoundEjected -= OnEjected;
    }

    private void OnLoaded(MagazineLoad load)
    {
        _spent = 0;
        foreach (var shell in Shells) shell.SetActive(false);
    }

    private void OnShot(ShotOutcome shot) => Lay(shot.Live);

    private void OnEjected(RoundEjection ejection) => Lay(ejection.Live);

    private void Lay(bool live)
    {
        if (_spent >= Shells.Count) return;
        var shell = Shells[_spent++];
        Ref.Gun.PaintRound(shell, live);
        shell.SetActive(true);
    }
}
