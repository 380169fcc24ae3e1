namespace LastShell.Game.match;

/// <summary>
/// What a shot looks like at the gun, in real time: a live round kicks the gun back and up, lights the room for
/// a blink and leaves smoke at the muzzle, and the pump is worked once the room has calmed; a blank leaves a small
/// puff. The muzzle flash itself is the gun's <see cref="Gun.Fire"/>.
/// </summary>
public sealed class GunEffects : Component
{
    private const float KickSeconds = 0.035f;
    private const float SettleSeconds = 0.16f;
    private const float KickBack = 0.7f;
    private const float KickUpDegrees = 10f;
    private const float RoomFlashPeak = 5f;
    private const float RoomFlashSeconds = 0.07f;
    private const float SmokeSeconds = 1.1f;

    /// <summary>Seconds after the shot that the pump is pulled back, as the shot's sound racks it.</summary>
    public const float RackAt = 1f;
    private const float RackSeconds = 0.34f;
    private const float RackTravel = 0.55f;

    /// <summary>The pivot all the gun's parts hang from; it takes the recoil.</summary>
    public Transform Body = null!;
    public Transform Pump = null!;
    public Light RoomFlash = null!;

    /// <summary>Smoke puffs at the muzzle, hidden until a shot; the room flash is off until one too.</summary>
    public List<MeshRenderer> Smoke = new();

    private double _liveAt = double.NegativeInfinity;
    private double _puffAt = double.NegativeInfinity;
    private float _puffSize;
    private Vector3 _pumpRest;
    private Color _smokeColor;

    protected override void Awake()
    {
        _pumpRest = Pump.LocalPosition;
        _smokeColor = Smoke.Count > 0 ? Smoke[0].Color : Color.White;
    }

    public void Live()
    {
        _liveAt = World.RealTime;
        RoomFlash.Enabled = true;
        Puff(1.2f);
    }

    public void Blank() => Puff(0.9f);

    private void Puff(float size)
    {
        _puffAt = World.RealTime;
        _puffSize = size;
        foreach (var puff in Smoke) puff.GameObject.SetActive(true);
    }

    protected override void Update()
    {
        double now = World.RealTime;
        float sinceLive = (float)(now - _liveAt);
        float kick = Kick(sinceLive);
        Body.LocalPosition = new Vector3(0, 0.1f * kick, -KickBack * kick);
        Body.LocalEulerAngles = new Vector3(-KickUpDegrees * kick, 0, 0);
        Pump.LocalPosition = _pumpRest - new Vector3(0, 0, RackTravel * Rack(sinceLive - RackAt));
        if (RoomFlash.Enabled)
        {
            RoomFlash.Intensity = RoomFlashPeak * MathF.Exp(-sinceLive / RoomFlashSeconds);
            if (sinceLive > 6 * RoomFlashSeconds) RoomFlash.Enabled = false;
        }
        UpdateSmoke((float)(now - _puffAt) / SmokeSeconds);
    }

    /// <summary>0 at rest, 1 at the end of the kick: a fast rise, then an easing back.</summary>
    private static float Kick(float t)
    {
        if (t < 0 || float.IsInfinity(t)) return 0;
        if (t < KickSeconds) return t / KickSeconds;
        return MathF.Exp(-(t - KickSeconds) / SettleSeconds);
    }

    /// <summary>How far the pump is pulled back, 0 to 1: back over the first half, home over the second.</summary>
    private static float Rack(float t)
    {
        if (t < 0 || t > RackSeconds || float.IsInfinity(t)) return 0;
        return MathF.Sin(MathF.PI * t / RackSeconds);
    }

    /// <summary>Each puff drifts out and up from the muzzle, swelling and thinning out.</summary>
    private void UpdateSmoke(float progress)
    {
        if (Smoke.Count == 0 || !Smoke[0].GameObject.ActiveSelf) return;
        if (progress >= 1 || progress < 0)
        {
            foreach (var puff in Smoke) puff.GameObject.SetActive(false);
            return;
        }
        float ease = 1 - (1 - progress) * (1 - progress);
        for (int i = 0; i < Smoke.Count; i++)
        {
            // The puffs fan out round the muzzle, each its own way, rising as they go.
            float angle = i * MathF.Tau / Smoke.Count + 0.6f;
            var drift = new Vector3(MathF.Cos(angle) * 0.5f, 0.35f + MathF.Sin(angle) * 0.3f, 0.35f + 0.1f * i);
            var puff = Smoke[i];
            puff.Transform.LocalPosition = drift * (ease * _puffSize);
            puff.Transform.LocalScale = Vector3.One * _puffSize * (0.3f + 0.7f * ease);
            puff.Color = _smokeColor.WithAlpha(_smokeColor.A * (1 - progress) * (1 - progress));
        }
    }
}
