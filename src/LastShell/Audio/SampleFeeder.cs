namespace LastShell.Desktop.Audio;

/// <summary>
/// Hands out a clip's samples chunk by chunk for a streamed voice: wrapping to the start without a gap
/// while looping, padding with silence once a clip that does not loop has ended.
/// </summary>
public sealed class SampleFeeder
{
    private short[] _samples = [];
    private int _cursor;

    public bool Loop { get; set; }

    /// <summary>True once a clip that does not loop has handed out its last sample.</summary>
    public bool Ended => !Loop && _cursor >= _samples.Length;

    public void Start(short[] samples)
    {
        _samples = samples;
        _cursor = 0;
    }

    /// <summary>Continues in the same clip played the other way: the mirrored samples from the mirrored position.</summary>
    public void Mirror(short[] mirroredSamples)
    {
        _cursor = Math.Clamp(mirroredSamples.Length - _cursor, 0, mirroredSamples.Length);
        _samples = mirroredSamples;
    }

    /// <summary>Fills the chunk with the next samples and silence after the end; returns how many came from the clip.</summary>
    public int Fill(Span<short> chunk)
    {
        int written = 0;
        while (written < chunk.Length)
        {
            if (_cursor >= _samples.Length)
            {
                if (!Loop || _samples.Length == 0) break;
                _cursor = 0;
            }
            int count = Math.Min(chunk.Length - written, _samples.Length - _cursor);
            _samples.AsSpan(_cursor, count).CopyTo(chunk[written..]);
            written += count;
            _cursor += count;
        }
        chunk[written..].Clear();
        return written;
    }
}
