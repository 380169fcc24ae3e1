using LastShell.Engine.Audio;
using Raylib_cs;

namespace LastShell.Desktop.Audio;

/// <summary>
/// One playback of a clip through a Raylib audio stream that is refilled every frame, so a looping
/// clip runs on without a seam. A negative pitch plays the backwards copy at the pitch's size.
/// </summary>
public sealed class RaylibVoice : IAudioVoice
{
    private const float LowestPitch = 0.01f;
    private readonly RaylibAudioBackend _backend;
    private readonly ClipSamples _samples;
    private readonly SampleFeeder _feeder = new();
    private readonly short[] _chunk;
    private AudioStream _stream;
    private float _volume = 1f;
    private float _pitch = 1f;
    private int _silentChunks;
    private bool _disposed;

    internal RaylibVoice(RaylibAudioBackend backend, AudioClip clip, ClipSamples samples, int chunkFrames)
    {
        _backend = backend;
        _samples = samples;
        _chunk = new short[chunkFrames];
        _stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
    }

    public bool Loop
    {
        get => _feeder.Loop;
        set => _feeder.Loop = value;
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value;
            if (!_disposed) Raylib.SetAudioStreamVolume(_stream, MathF.Max(0f, value));
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            bool turned = (value < 0) != (_pitch < 0);
            _pitch = value;
            if (_disposed) return;
            Raylib.SetAudioStreamPitch(_stream, MathF.Max(LowestPitch, MathF.Abs(value)));
            if (turned && IsPlaying) _feeder.Mirror(_samples.For(value));
        }
    }

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        if (_disposed) return;
        Stop();
        _feeder.Start(_samples.For(_pitch));
        _silentChunks = 0;
        IsPlaying = true;
        Feed();
        Raylib.PlayAudioStream(_stream);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        Raylib.StopAudioStream(_stream);
    }

    /// <summary>Refills the stream's free buffers; the clip has ended when the second silent chunk is asked for.</summary>
    internal unsafe void Feed()
    {
        if (!IsPlaying) return;
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            if (_feeder.Fill(_chunk) == 0 && ++_silentChunks >= 2)
            {
                Stop();
                return;
            }
            fixed (short* data = _chunk) Raylib.UpdateAudioStream(_stream, data, _chunk.Length);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        Stop();
        _disposed = true;
        Raylib.UnloadAudioStream(_stream);
        _stream = default;
        _backend.Forget(this);
    }
}
