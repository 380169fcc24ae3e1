namespace LastShell.Game.match;

/// <summary>
/// The tray beside the gun where the rounds of the current load come to lie once spent, fired or ejected, each
/// with its live or blank look, in the order they came out: what both players have seen. A new load clears it.
/// </summary>
public sealed class ShellTray : Component
{
    private const float DropHeight = 0.9f;
    private const float DropSeconds = 0.35f;

    public References Ref = null!;
    public List<GameObject> Shells = new();

    private readonly List<Vector3> _rest = new();
    private int _spent;

    protected override void Start()
    {
        foreach (var shell in Shells) _rest.Add(shell.Transform.LocalPosition);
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
        var rest = _rest[_spent];
        var shell = Shells[_spent++];
        Ref.Gun.PaintRound(shell, live);
        // It drops onto its place, so the eye catches a new one landing.
        shell.Transform.LocalPosition = rest + new Vector3(0, DropHeight, 0);
        shell.SetActive(true);
        Tween.MoveLocal(shell, rest, DropSeconds).SetEase(Ease.In).SetUpdate(realTime: true);
    }
}
