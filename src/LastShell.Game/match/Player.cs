/*
 * Moves the first-person camera between fixed poses and plays the local player's syringe and
 * handcuff animations. Camera looks start tweens, and the timed ones schedule a return by method
 * name, either to the starting position or to a pose saved in Temp. Item animations run as
 * coroutines whose waits are matched to their tweens. The static IsCuffed links the cuff routine
 * to the turn logic: the routine sets it, then waits for code outside this class to clear it.
 */
namespace LastShell.Game.match;

/// <summary>The local player at the table: the first-person camera and its looks, and his own item animations.</summary>
public sealed class Player : Component
{
    /// <summary>
    /// Camera angles in degrees: a larger X tips the view further down at the table, so DrinkView's
    /// -5 looks slightly above level.
    /// </summary>
    public static readonly Vector3 MyTurnView = new(55, 0, 0);
    public static readonly Vector3 OtherTurnView = new(30, 0, 0);
    public static readonly Vector3 GunView = new(48, 0, 0);
    public static readonly Vector3 DealView = new(65, 0, 0);
    public static readonly Vector3 CuffView = new(60, 0, 0);
    public static readonly Vector3 DrinkView = new(-5, 0, 0);

    public static readonly Vector3 RoundsLookPosition = new(-12.75f, -4.15f, 5f);
    public static readonly Vector3 HealthLookPosition = new(-26f, -4.65f, 9f);
    public static readonly Vector3 HealthLookAngles = new(30, -90, 0);

    private const float LookSeconds = 0.3f;

    public Camera PlayerCamera = null!;
    public GameManager GameManager = null!;
    public GameObject Can = null!;
    public GameObject Cig = null!;
    public GameObject Cuffs = null!;
    public GameObject Syringe = null!;
    public SimpleTransform LookAtChamber = null!;
    /// <summary>
    /// Single slot for the pose to return to after a chamber look; each new look overwrites it.
    /// </summary>
    public SimpleTransform? Temp;
    public Vector3 InitialPos;
    public Vector3 InitialCuffPos;
    public Vector3 CuffPos;
    /// <summary>
    /// Syringe positions are local to its parent, while the cuff positions above are world
    /// positions.
    /// </summary>
    public Vector3 InitialSyringePos;
    public Vector3 SyringePos;

    /// <summary>The local player is handcuffed and will skip his next turn.</summary>
    public static bool IsCuffed;

    private GameObject Cam => PlayerCamera.GameObject;

    protected override void Awake() => InitialPos = PlayerCamera.Transform.Position;

    public void TurnCamera(Vector3 newAngle) =>
        Tween.Rotate(Cam, newAngle, LookSeconds).SetEase(Ease.In).SetUpdate(realTime: true);

    public void LookAtRounds()
    {
        Tween.Rotate(Cam, OtherTurnView, LookSeconds).SetEase(Ease.In).SetUpdate(realTime: true);
        Tween.Move(Cam, RoundsLookPosition, LookSeconds).SetEase(Ease.InOut).SetUpdate(realTime: true);
        // The 2 seconds run from the start of the move, so with 0.3 spent travelling the view
        // rests for about 1.7.
        Invoke(nameof(GoBackToPos), 2);
    }

    public void LookAtChamberRound(float delay)
    {
        // Saved before the tween starts, because the return must lead to wherever the camera was,
        // not to a fixed view.
        Temp = new SimpleTransform(PlayerCamera.Transform.Position, PlayerCamera.Transform.EulerAngles);
        MoveCamera(LookAtChamber.Position, LookAtChamber.EulerAngles, Ease.In);
        Invoke(nameof(GoBacToPos3), delay);
    }

    public void LookAtHealth(float delay, bool smartReturn)
    {
        MoveCamera(HealthLookPosition, HealthLookAngles, Ease.InOut);
        // A smart return picks the view by whose turn it is when the delay ends; the other always
        // takes the opponent's-turn view.
        Invoke(smartReturn ? nameof(GoBackToPos) : nameof(GoBackToPos2), delay);
    }

    public void GoBackToPos() =>
        MoveCamera(InitialPos, GameManager.IsMyTurn() ? MyTurnView : OtherTurnView, Ease.InOut);

    public void GoBackToPos2() => MoveCamera(InitialPos, OtherTurnView, Ease.InOut);

    public void GoBacToPos3()
    {
        if (Temp is { } pose) MoveCamera(pose.Position, pose.EulerAngles, Ease.In);
    }

    private void MoveCamera(Vector3 position, Vector3 angles, Ease ease)
    {
        Tween.Move(Cam, position, LookSeconds).SetEase(ease).SetUpdate(realTime: true);
        Tween.Rotate(Cam, angles, LookSeconds).SetEase(ease).SetUpdate(realTime: true);
    }

    public void HealPlayer() => StartCoroutine(HealPlayerCor());

    public void CuffPlayer() => StartCoroutine(CuffPlayerCor());

    public void UnCuffPlayer() => StartCoroutine(UnCuffPlayerCor());

    private IEnumerator HealPlayerCor()
    {
        Syringe.SetActive(true);
        Syringe.Transform.LocalPosition = InitialSyringePos;
        Tween.MoveLocal(Syringe, SyringePos, 0.5f).SetEase(Ease.StrongOut).SetUpdate(realTime: true);
        yield return new WaitForSeconds(1.5f);
        // The syringe leaves 1.5 seconds in and is hidden at 2, once its half-second slide out has
        // had time to finish.
        Tween.MoveLocal(Syringe, InitialSyringePos, 0.5f).SetEase(Ease.StrongIn).SetUpdate(realTime: true);
        yield return new WaitForSeconds(0.5f);
        Syringe.SetActive(false);
    }

    private IEnumerator CuffPlayerCor()
    {
        IsCuffed = true;
        Cuffs.SetActive(true);
        Cuffs.Transform.Position = InitialCuffPos;
        Tween.Move(Cuffs, CuffPos, 0.5f).SetEase(Ease.InOut).SetUpdate(realTime: true);
        yield return new WaitForSeconds(0.5f);
        TurnCamera(CuffView);
        yield return new WaitForSeconds(1);
        TurnCamera(OtherTurnView);
        // Holds the cuffs on screen until the flag is cleared elsewhere; UnCuffPlayer only plays
        // the removal and leaves IsCuffed alone.
        yield return new WaitUntil(() => !IsCuffed);
        yield return new WaitForSeconds(3.5f);
        UnCuffPlayer();
    }

    private IEnumerator UnCuffPlayerCor()
    {
        TurnCamera(CuffView);
        yield return new WaitForSeconds(0.5f);
        Cuffs.SetActive(false);
        TurnCamera(OtherTurnView);
    }
}
