using System.Runtime.CompilerServices;

namespace LastShell.Desktop.Audio.Synth;

/// <summary>A one-shot effect under construction: voices are layered at given times.</summary>
internal sealed class SoundBuffer(float seconds)
{
    private const float Rate = SoundSynth.SampleRate;

    public float[] Samples { get; } = new float[(int)MathF.Round(seconds * Rate)];

    /// <summary>
    /// Adds <paramref name="voice"/> from <paramref name="at"/> seconds for <paramref name="length"/>
    /// seconds; the voice is asked for its sample at each time since its own start, in order.
    /// Its last milliseconds are faded, so a voice cut off early never clicks.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(float at, float length, Func<float, float> voice)
    {
        const float fadeSeconds = 0.005f;
        var start = (int)MathF.Round(at * Rate);
        var count = Math.Min((int)MathF.Round(length * Rate), Samples.Length - start);
        for (var i = 0; i < count; i++)
        {
            var t = i / Rate;
            Samples[start + i] += voice(t) * Env.Fall(t, length - fadeSeconds, length);
        }
    }

    /// <summary>Mixes a rendered part in from <paramref name="at"/> seconds.</summary>
    public void Mix(float at, float[] part, float gain)
    {
        var start = (int)MathF.Round(at * Rate);
        var count = Math.Min(part.Length, Samples.Length - start);
        Mixing.AddScaled(Samples.AsSpan(start, count), part.AsSpan(0, count), gain);
    }

    /// <summary>Finished clip: DC removed, edges faded, peak set to <paramref name="peak"/>.</summary>
    public float[] Finish(float peak) => Mastering.FinishEffect(Samples, peak);
}
