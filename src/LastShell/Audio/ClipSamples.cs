using LastShell.Engine.Audio;

namespace LastShell.Desktop.Audio;

/// <summary>A clip as 16-bit samples, with its backwards copy made the first time it is asked for.</summary>
public sealed class ClipSamples
{
    private short[]? _backwards;

    public ClipSamples(AudioClip clip)
    {
        // A clip kept as 16-bit samples is played from its own array, with no copy.
        Forwards = clip.ToPcm16().Pcm16!;
    }

    public short[] Forwards { get; }

    public short[] Backwards
    {
        get
        {
            if (_backwards is null)
            {
                _backwards = (short[])Forwards.Clone();
                Array.Reverse(_backwards);
            }
            return _backwards;
        }
    }

    public short[] For(float pitch) => pitch < 0 ? Backwards : Forwards;
}
