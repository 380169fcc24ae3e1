namespace LastShell.Engine.Tweens;

/// <summary>A running tween: set its ease, delay and clock as it is made; its value depends only on time.</summary>
public sealed class TweenHandle
{
    private readonly Action<TweenHandle> _begin;
    private readonly Action<float> _apply;

    internal TweenHandle(object key, TweenKind kind, float duration, double gameNow, double realNow,
        Action<TweenHandle> begin, Action<float> apply, Func<bool> targetGone)
    {
        Key = key;
        Kind = kind;
        Duration = Math.Max(0f, duration);
        CreatedGame = gameNow;
        CreatedReal = realNow;
        _begin = begin;
        _apply = apply;
        TargetGone = targetGone;
    }

    internal object Key { get; }
    public TweenKind Kind { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.Linear;
    public bool RealTime { get; private set; }
    public bool IsRunning { get; internal set; } = true;
    internal bool Begun { get; private set; }
    internal double CreatedGame { get; }
    internal double CreatedReal { get; }
    internal Func<bool> TargetGone { get; }

    public TweenHandle SetEase(Ease ease) { Ease = ease; return this; }
    public TweenHandle SetDelay(float seconds) { Delay = Math.Max(0f, seconds); return this; }

    /// <summary>With true the tween follows real time and runs while the time scale is 0.</summary>
    public TweenHandle SetUpdate(bool realTime) { RealTime = realTime; return this; }

    public void Cancel() => IsRunning = false;

    /// <summary>Applies the tween for the clock reading; returns false once it has ended.</summary>
    internal bool Advance(double gameNow, double realNow)
    {
        double now = RealTime ? realNow : gameNow;
        double startAt = (RealTime ? CreatedReal : CreatedGame) + Delay;
        if (now < startAt - 1e-9) return true;
        if (!Begun)
        {
            Begun = true;
            _begin(this);
        }
        float t = Duration <= 0 ? 1f : (float)Math.Clamp((now - startAt) / Duration, 0, 1);
        if (t > 1f - 1e-6f) t = 1f;
        _apply(t >= 1f ? 1f : EaseCurves.Apply(Ease, t));
        return t < 1f;
    }
}
