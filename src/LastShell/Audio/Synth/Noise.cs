namespace LastShell.Desktop.Audio.Synth;

/// <summary>Seeded white noise, so every run builds exactly the same sounds.</summary>
internal sealed class Noise(ulong seed)
{
    private ulong _state = seed;

    /// <summary>The next sample, uniform in -1..1 (SplitMix64).</summary>
    public float Next()
    {
        _state += 0x9E3779B97F4A7C15UL;
        var z = _state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 40) * (2f / (1 << 24)) - 1f;
    }
}
