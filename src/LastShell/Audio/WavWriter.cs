/*
 * Writes the RIFF header field by field, then the samples, so the order of the writes is the file
 * format.
 */
using LastShell.Engine.Audio;

namespace LastShell.Desktop.Audio;

/// <summary>Saves a clip as a 16-bit PCM mono WAV file.</summary>
public static class WavWriter
{
    /// <summary>
    /// What the RIFF size counts besides the samples: 4 bytes of WAVE, 24 of the fmt chunk, 8 of
    /// the data chunk's header.
    /// </summary>
    private const int HeaderBytesAfterSize = 36;

    public static void Write(string path, AudioClip clip)
    {
        var dataBytes = clip.Samples.Length * sizeof(short);
        using var writer = new BinaryWriter(File.Create(path));
        writer.Write("RIFF"u8);
        writer.Write(HeaderBytesAfterSize + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(clip.SampleRate);
        writer.Write(clip.SampleRate * sizeof(short));
        writer.Write((short)sizeof(short));
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        // Clamping comes before scaling, so 1.5 is stored as 32767 instead of overflowing a short.
        foreach (var sample in clip.Samples)
            writer.Write((short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue));
    }
}
