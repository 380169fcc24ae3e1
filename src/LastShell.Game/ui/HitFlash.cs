using LastShell.Game.match;

namespace LastShell.Game.ui;

/// <summary>The view flashes red when a live round hits the local player, and fades back within a second, in real time.</summary>
public sealed class HitFlash : Component
{
    private const float Seconds = 0.9f;
    private static readonly Color Hit = new(0.75f, 0.02f, 0.02f, 0.7f);

    public Image Overlay = null!;

    protected override void Awake() => Overlay.Color = Color.Clear;

    protected override void OnEnable() => Gun.OnGunShoot += OnShot;

    protected override void OnDisable() => Gun.OnGunShoot -= OnShot;

    private void OnShot(bool atLocalPlayer)
    {
        if (!atLocalPlayer) return;
        Overlay.Color = Hit;
        Tween.Color(Overlay, Hit.WithAlpha(0), Seconds).SetEase(Ease.In).SetUpdate(realTime: true);
    }
}
