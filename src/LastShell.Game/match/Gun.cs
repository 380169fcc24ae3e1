using LastShell.Game.items;
using LastShell.Game.online;
using LastShell.Game.ui;

namespace LastShell.Game.match;

/// <summary>The shotgun: its hidden magazine, picking it up, its poses, the ejection and the sawing of the barrel.</summary>
public sealed partial class Gun : Component, ITouchHandler
{
    /// <summary>How far an ejected shell hops out of the port before it is put away.</summary>
    private static readonly Vector3 EjectionHop = new(0.9f, -0.9f, -0.6f);

    public References Ref = null!;
    public Queue<bool> Shots = new();
    public List<bool> ShotsList = new();
    public List<SimpleTransform> Positions = new();
    public List<GameObject> Rounds = new();
    public Material live = null!;
    public Material empty = null!;
    public GameManager gameManager = null!;
    public ParticleFlash Fire = null!;

    /// <summary>The recoil, the room's flash and the smoke; a gun built without them shows only <see cref="Fire"/>.</summary>
    public GunEffects? Effects;
    public Opponent Opponent = null!;
    public GameObject Barrel = null!;
    public GameObject DiscardedRound = null!;
    public GameObject ChamberRound = null!;
    private Vector3 DiscRoundInitialPos;
    private Vector3 DiscRoundInitialEuler;
    public GameObject AnimationSaw = null!;
    public int Capacity;
    public int Live;
    public int Treshold = 60;

    /// <summary>The local player holds the gun picked up.</summary>
    public static bool SelectedGun;

    public bool GettingGunFromServer;

    /// <summary>Shots started so far; a routine that moves the gun later checks it to leave a newer shot's pose alone.</summary>
    public int ShotsStarted { get; private set; }

    /// <summary>Raised on every live shot with the shot's option.</summary>
    public static event OnShoot? OnGunShoot;

    /// <summary>Raised when the local player picks the gun up.</summary>
    public static event OnSelect? OnGunSelect;

    private Outline? Highlight => GetComponent<Outline>();

    protected override void Awake()
    {
        ShotsList = new List<bool>();
        gameManager = Ref.GameManager;
        DiscRoundInitialPos = DiscardedRound.Transform.Position;
        DiscRoundInitialEuler = DiscardedRound.Transform.EulerAngles;
    }

    protected override void OnEnable() => Table.OnDeSelect += OnDeSelect;

    protected override void OnDisable() => Table.OnDeSelect -= OnDeSelect;

    public void OnTouch()
    {
        // While a match is caught up with or watched, its moves come from the room's list, not from the player.
        if (GameManager.AwaitAction || !GameManager.Initialized || !GameManager.IsMyTurn() || Server.CatchingUp || Info.Watch) return;
        SelectedGun = !SelectedGun;
        if (SelectedGun) OnGunSelect?.Invoke();
        SelectGun(SelectedGun);
    }

    public void SelectGun(bool selected)
    {
        if (!GameManager.IsMyTurn()) return;
        gameManager.Player1.TurnCamera(selected ? Player.GunView : Player.MyTurnView);
        gameManager.ShootChoose(selected);
        SetHighlight(selected);
        SelectedGun = selected;
    }

    public void OnDeSelect() => SelectGun(false);

    private void SetHighlight(bool on)
    {
        if (Highlight is { } outline) outline.Enabled = on;
    }

    /// <summary>Gives a round model the look of a live or a blank round: its material and its mark.</summary>
    public void PaintRound(GameObject round, bool isLive)
    {
        if (round.GetComponent<MeshRenderer>() is { } body) body.Material = isLive ? live : empty;
        round.GetComponent<RoundMark>()?.Show(isLive);
    }

    public void DiscardRound()
    {
        if (Shots.Count == 0) return;
        StartCoroutine(DiscardRoundCor());
    }

    private IEnumerator DiscardRoundCor()
    {
        int shotsBefore = ShotsStarted;
        SetTransform("discardround", 0.3f, Transform, false);
        AudioManager.Play("eject");
        yield return new WaitForSeconds(1);
        PaintRound(DiscardedRound, Shots.Peek());
        DiscardedRound.SetActive(true);
        bool live = Shots.Dequeue();
        MatchEvents.Raise(new RoundEjection(live, Shots.Count));
        Tween.Move(DiscardedRound, DiscRoundInitialPos + EjectionHop, 0.6f).SetEase(Ease.Out).SetUpdate(realTime: true);
        yield return new WaitForSeconds(2);
        // A side may shoot before the ejection is over: the gun then stays in that shot's pose, with the figure's.
        if (ShotsStarted == shotsBefore) SetTransform("initial", 0.3f, Transform, false);
        DiscardedRound.SetActive(false);
        DiscardedRound.Transform.Position = DiscRoundInitialPos;
        DiscardedRound.Transform.EulerAngles = DiscRoundInitialEuler;
    }

    public void CutGun(int steps) => StartCoroutine(CutGunCor(steps));

    private IEnumerator CutGunCor(int steps)
    {
        Ref.GameUI.SetTurnTimerPauseState(true);
        GameManager.AwaitAction = true;
        AnimationSaw.SetActive(true);
        AudioManager.Play("saw");
        for (int i = 0; i < steps; i++)
        {
            SetTransform(i % 2 == 0 ? "sawpos1" : "sawpos2", 0.2f, AnimationSaw.Transform, true);
            yield return new WaitForSeconds(0.2f);
        }
        Barrel.SetActive(false);
        AnimationSaw.SetActive(false);
        SetTransform("sawpos0", 0, AnimationSaw.Transform, true);
        GameManager.AwaitAction = false;
        Ref.GameUI.SetTurnTimerPauseState(false);
    }

    /// <summary>Moves an object to a named pose: its position (local or world) and its world rotation.</summary>
    public void SetTransform(string simpleTransformName, float time, Transform transform, bool localPosition)
    {
        if (SimpleTransform.FindPosByName(simpleTransformName, Positions) is not { } pose) return;
        Tween.Move(transform.GameObject, pose.Position, time, localPosition).SetEase(Ease.InOut).SetUpdate(realTime: true);
        Tween.Rotate(transform.GameObject, pose.EulerAngles, time).SetEase(Ease.InOut).SetUpdate(realTime: true);
    }

    public void ResetGunPos() => SetTransform("initial", 0.5f, Transform, false);
}
