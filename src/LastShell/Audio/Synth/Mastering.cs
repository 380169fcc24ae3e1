namespace LastShell.Desktop.Audio.Synth;

/// <summary>The last stage of every sound: no DC, no clicks at the edges, a set peak.</summary>
internal static class Mastering
{
    /// <summary>The loudest a sound may peak: just under -1 dBFS, so nothing clips after conversion or resampling.</summary>
    public const float MaxPeak = 0.88f;

    private const float FadeInSeconds = 0.001f;
    private const float FadeOutSeconds = 0.02f;

    public static float[] FinishEffect(float[] samples, float peak)
    {
        BlockDc(samples);
        var fadeIn = (int)(FadeInSeconds * SoundSynth.SampleRate);
        var fadeOut = (int)(FadeOutSeconds * SoundSynth.SampleRate);
        for (var i = 0; i < fadeIn && i < samples.Length; i++)
            samples[i] *= Env.Rise(i, fadeIn);
        for (var i = 0; i < fadeOut && i < samples.Length; i++)
            samples[samples.Length - 1 - i] *= Env.Rise(i, fadeOut);
        return Normalize(samples, peak);
    }

    /// <summary>A loop keeps its seam untouched: only the mean is taken out, which shifts every sample alike.</summary>
    public static float[] FinishLoop(float[] samples, float peak)
    {
        var mean = 0.0;
        foreach (var s in samples) mean += s;
        mean /= samples.Length;
        for (var i = 0; i < samples.Length; i++)
            samples[i] -= (float)mean;
        return Normalize(samples, peak);
    }

    private static void BlockDc(float[] samples)
    {
        const float pole = 0.9995f;
        float previousIn = 0f, previousOut = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i];
            previousOut = x - previousIn + pole * previousOut;
            previousIn = x;
            samples[i] = previousOut;
        }
    }

    private static float[] Normalize(float[] samples, float peak)
    {
        var max = 0f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max == 0f) return samples;
        var gain = peak / max;
        for (var i = 0; i < samples.Length; i++)
            samples[i] = Math.Clamp(samples[i] * gain, -peak, peak);
        return samples;
    }
}
