using System.Numerics;

namespace LastShell.Desktop.Audio.Synth;

/// <summary>Adding one buffer into another, many samples at a time; the beds mix millions.</summary>
internal static class Mixing
{
    public static void AddScaled(Span<float> into, ReadOnlySpan<float> part, float gain)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var gains = new Vector<float>(gain);
            for (; i <= part.Length - Vector<float>.Count; i += Vector<float>.Count)
                (new Vector<float>(into[i..]) + gains * new Vector<float>(part[i..])).CopyTo(into[i..]);
        }
        for (; i < part.Length; i++)
            into[i] += gain * part[i];
    }
}
