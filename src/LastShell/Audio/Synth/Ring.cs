namespace LastShell.Desktop.Audio.Synth;

/// <summary>A struck object ringing at a few damped frequencies: (Hz, amplitude, decay seconds).</summary>
internal sealed class Ring(params (float Hz, float Gain, float Tau)[] partials)
{
    public float At(float t)
    {
        var sum = 0f;
        foreach (var (hz, gain, tau) in partials)
            sum += gain * MathF.Sin(2f * MathF.PI * hz * t) * Env.Hit(t, 0.0003f, tau);
        return sum;
    }
}
