namespace LastShell.Engine.Audio;

/// <summary>A sound as mono samples from -1 to 1.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public double Duration => Samples.Length / (double)SampleRate;
}
