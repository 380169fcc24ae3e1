using System.Runtime.CompilerServices;

namespace LastShell.Desktop.Audio.Synth;

/// <summary>
/// A music loop under construction. Every note is written modulo the loop's length, so a tail
/// that rings past the end sounds again at the start, and held tones take a whole number of
/// cycles per loop: the last sample flows into the first as any two neighbours do.
/// </summary>
internal sealed class LoopCanvas
{
    public LoopCanvas(int beatsPerMinute, int beats)
    {
        if (60 * SoundSynth.SampleRate % beatsPerMinute != 0)
            throw new ArgumentException("the beat must be a whole number of samples", nameof(beatsPerMinute));
        SamplesPerBeat = 60 * SoundSynth.SampleRate / beatsPerMinute;
        Samples = new float[SamplesPerBeat * beats];
    }

    public float[] Samples { get; }

    public int SamplesPerBeat { get; }

    public int Length => Samples.Length;

    public int At(double beat) => (int)Math.Round(beat * SamplesPerBeat);

    /// <summary>Mixes <paramref name="part"/> in from sample <paramref name="start"/>, wrapping past the end.</summary>
    public void Add(int start, float[] part, float gain)
    {
        var at = start % Length;
        var rest = part.AsSpan();
        while (!rest.IsEmpty)
        {
            var count = Math.Min(rest.Length, Length - at);
            Mixing.AddScaled(Samples.AsSpan(at, count), rest[..count], gain);
            rest = rest[count..];
            at = 0;
        }
    }

    /// <summary>The frequency that makes exactly <paramref name="cycles"/> cycles per loop.</summary>
    public double Hz(int cycles) => (double)cycles * SoundSynth.SampleRate / Length;

    /// <summary>The frequency nearest to <paramref name="hz"/> that makes a whole number of cycles per loop; at least one.</summary>
    public double Fit(double hz) => Hz(Math.Max(1, (int)Math.Round(hz * Length / SoundSynth.SampleRate)));

    /// <summary>
    /// Runs a low-pass over the loop, first warmed on the loop's last stretch so that its state at
    /// the seam is what it will be when the loop repeats.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void LowPass(float cutoffHz)
    {
        const int warmUp = 4096;
        var filter = new Svf(cutoffHz, 0.707f);
        for (var i = Length - warmUp; i < Length; i++)
            filter.LowPass(Samples[i]);
        for (var i = 0; i < Length; i++)
            Samples[i] = filter.LowPass(Samples[i]);
    }
}
