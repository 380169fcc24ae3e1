using LastShell.Game.match;

namespace LastShell.Game.items;

/// <summary>
/// The figure across the table that plays the other side: animated by its animator's parameters, a ragdoll for
/// 1 s after a live hit, acting out each item the opponent uses with a prop, cuffed while <see cref="IsCuffed"/>.
/// </summary>
public sealed class Opponent : Component
{
    private const float RagdollSeconds = 1f;
    private const float ImpactDelay = 0.2f;
    private const float SmokeSeconds = 2f;
    private const float ItemSeconds = 2.5f;
    private const float HeadShare = 0.12f;

    public Rigidbody[] BodyParts = [];
    public Rigidbody Chest = null!;

    /// <summary>Snapped back by a share of the hit along the shot, so the blow reads from across the table.</summary>
    public Rigidbody? Head;
    public Animator Animator = null!;
    public List<SimpleTransform> BodyPartsInitialPos = new();
    public GameObject MagnGlass = null!;
    public GameObject Drink = null!;
    public GameObject Saw = null!;
    public GameObject Cuffs = null!;
    public GameObject Syringe = null!;

    /// <summary>The opponent is handcuffed and will skip its next turn.</summary>
    public static bool IsCuffed;

    protected override void Start()
    {
        BodyParts = GetComponentsInChildren<Rigidbody>().ToArray();
        SaveBodyPartsPos();
        DisableRagdoll();
    }

    protected override void OnEnable() => Gun.OnGunShoot += OnPlayerShoot;

    protected override void OnDisable() => Gun.OnGunShoot -= OnPlayerShoot;

    public void DisableRagdoll()
    {
        foreach (var body in BodyParts) body.IsKinematic = true;
        Animator.Enabled = true;
        ResetBodyPartsPos();
    }

    public void EnableRagdoll()
    {
        Animator.Enabled = false;
        foreach (var body in BodyParts) body.IsKinematic = false;
    }

    public void SaveBodyPartsPos()
    {
        foreach (var body in BodyParts)
            BodyPartsInitialPos.Add(new SimpleTransform(body.Transform.Position, body.Transform.EulerAngles));
    }

    /// <summary>Puts every body back where it was saved, parents before the parts nested in them.</summary>
    public void ResetBodyPartsPos()
    {
        for (int i = 0; i < BodyParts.Length && i < BodyPartsInitialPos.Count; i++)
        {
            BodyParts[i].Transform.Position = BodyPartsInitialPos[i].Position;
            BodyParts[i].Transform.EulerAngles = BodyPartsInitialPos[i].EulerAngles;
        }
    }

    /// <summary>The gun's live-shot event: <paramref name="player"/> is true when the local player was the target.</summary>
    public void OnPlayerShoot(bool player)
    {
        if (!player) StartCoroutine(WaitAndShowImpact(ImpactDelay));
    }

    public IEnumerator WaitAndShowImpact(float x)
    {
        yield return new WaitForSeconds(x);
        EnableRagdoll();
        float y = 1000 + GameRandom.Range(1000, 2999);
        float z = 2000 + GameRandom.Range(2000, 4999);
        var along = ShotDirection();
        Chest.AddForce(along * z + new Vector3(0, y, 0), ForceMode.Impulse);
        Head?.AddForce(along * (z * HeadShare), ForceMode.Impulse);
        yield return new WaitForSeconds(RagdollSeconds);
        // The beaten figure stays slumped in its chair under the end of the match.
        if (FindObjectOfType<GameManager>() is { Lives1: <= 0 }) yield break;
        DisableRagdoll();
    }

    /// <summary>Level, the way the gun points: the figure is thrown along the shot, straight back when it is fired at square on.</summary>
    private Vector3 ShotDirection()
    {
        var forward = FindObjectOfType<Gun>()?.Transform.Forward ?? Vector3.UnitZ;
        var level = forward with { Y = 0 };
        return level.LengthSquared() > 1e-4f ? Vector3.Normalize(level) : Vector3.UnitZ;
    }

    /// <summary>Starts the Medkit animation and returns its length in seconds.</summary>
    public float SmokeAnimation()
    {
        StartCoroutine(SmokeAnimationCor());
        return SmokeSeconds;
    }

    public IEnumerator SmokeAnimationCor() => PropAnimation(Syringe, "smoke", SmokeSeconds);

    public void LookAtRoundAnimation() => StartCoroutine(LookAtRondCor());

    public IEnumerator LookAtRondCor() => PropAnimation(MagnGlass, "lookAtRound", ItemSeconds);

    public void DrinkAnimation() => StartCoroutine(DrinkCor());

    public IEnumerator DrinkCor() => PropAnimation(Drink, "drink", ItemSeconds);

    public void SawAnimation() => StartCoroutine(SawCor());

    public IEnumerator SawCor() => PropAnimation(Saw, "saw", ItemSeconds);

    public void ShootSelfAnimation() => StartCoroutine(ShootSelfCor());

    public IEnumerator ShootSelfCor() => PropAnimation(null, "shootSelf", ItemSeconds);

    public void CuffAnimation() => StartCoroutine(CuffAnimationCor());

    public IEnumerator CuffAnimationCor()
    {
        Animator.SetBool("cuffed", true);
        IsCuffed = true;
        Cuffs.SetActive(true);
        yield return new WaitUntil(() => !IsCuffed);
        Animator.SetBool("cuffed", false);
        Cuffs.SetActive(false);
    }

    /// <summary>Shows the prop and holds the parameter for the animation's length; the pose driver eases in and out.</summary>
    private IEnumerator PropAnimation(GameObject? prop, string parameter, float seconds)
    {
        prop?.SetActive(true);
        Animator.SetBool(parameter, true);
        yield return new WaitForSeconds(seconds);
        Animator.SetBool(parameter, false);
        prop?.SetActive(false);
    }
}
