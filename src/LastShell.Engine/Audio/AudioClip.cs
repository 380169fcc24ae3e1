namespace LastShell.Engine.Audio;

/// <summary>
/// A sound as mono samples: floats from -1 to 1 as made, or only the 16-bit PCM a sound device plays
/// (<see cref="ToPcm16"/>), half the memory of the floats for a clip that is kept only to be played.
/// </summary>
public sealed class AudioClip
{
    private readonly float[]? _samples;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    private AudioClip(string name, short[] pcm16, int sampleRate)
    {
        Name = name;
        Pcm16 = pcm16;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>The float samples; a clip made by <see cref="ToPcm16"/> keeps none.</summary>
    public float[] Samples => _samples ?? throw new InvalidOperationException($"the clip {Name} keeps only its 16-bit samples");

    /// <summary>The 16-bit samples of a clip made by <see cref="ToPcm16"/>, else null.</summary>
    public short[]? Pcm16 { get; }

    public int Length => _samples?.Length ?? Pcm16!.Length;
    public double Duration => Length / (double)SampleRate;

    /// <summary>The clip as 16-bit samples only, each the float scaled, rounded and clamped to the 16-bit range.</summary>
    public AudioClip ToPcm16()
    {
        if (_samples is null) return this;
        var pcm = new short[_samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = ToShort(_samples[i]);
        return new AudioClip(Name, pcm, SampleRate);
    }

    public static short ToShort(float sample) =>
        (short)Math.Clamp(MathF.Round(sample * short.MaxValue), short.MinValue, short.MaxValue);
}
