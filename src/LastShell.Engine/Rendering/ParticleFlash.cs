using LastShell.Engine.Core;

namespace LastShell.Engine.Rendering;

/// <summary>A short burst of light and sparks at the object, played on demand; it follows real time.</summary>
public sealed class ParticleFlash : Component
{
    public float Duration = 0.25f;
    public Color FlashColor = new(1f, 0.8f, 0.4f);
    public float Size = 0.6f;

    /// <summary>Real time at which the last burst started, or a negative value before the first.</summary>
    public double PlayedAt { get; private set; } = -1;
    public int PlayCount { get; private set; }

    public void Play()
    {
        PlayedAt = World.RealTime;
        PlayCount++;
    }

    /// <summary>How far the burst has come, 0 to 1, or null when none is showing.</summary>
    public float? Progress
    {
        get
        {
            if (PlayedAt < 0) return null;
            double t = (World.RealTime - PlayedAt) / Duration;
            return t is >= 0 and < 1 ? (float)t : null;
        }
    }
}
