namespace LastShell.Desktop.Audio.Synth;

/// <summary>A tone sliding from one pitch to another, evenly in pitch unless shaped by a curve.</summary>
internal sealed class Glide(Wavetable wave, float fromHz, float toHz, float seconds, float curve = 1f)
{
    private uint _phase;

    /// <summary>The next sample at <paramref name="t"/> seconds; call once per sample, in order.</summary>
    public float Next(float t)
    {
        var progress = MathF.Pow(Math.Clamp(t / seconds, 0f, 1f), curve);
        return wave.Next(ref _phase, Wavetable.StepFor(fromHz * MathF.Pow(toHz / fromHz, progress)));
    }
}
