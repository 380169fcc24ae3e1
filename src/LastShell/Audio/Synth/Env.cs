namespace LastShell.Desktop.Audio.Synth;

/// <summary>Amplitude envelopes over seconds since a voice started.</summary>
internal static class Env
{
    /// <summary>Exponential fall with time constant <paramref name="tau"/> seconds.</summary>
    public static float Decay(float t, float tau) => t < 0f ? 0f : MathF.Exp(-t / tau);

    /// <summary>Smooth rise from 0 to 1 over <paramref name="seconds"/>; a clickless onset.</summary>
    public static float Rise(float t, float seconds)
    {
        if (t <= 0f) return 0f;
        if (t >= seconds) return 1f;
        var s = MathF.Sin(0.5f * MathF.PI * t / seconds);
        return s * s;
    }

    /// <summary>Smooth fall from 1 to 0 between <paramref name="from"/> and <paramref name="to"/>.</summary>
    public static float Fall(float t, float from, float to) => 1f - Rise(t - from, to - from);

    public static float Hit(float t, float attack, float tau) => Rise(t, attack) * Decay(t, tau);
}
