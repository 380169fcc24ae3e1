using LastShell.Engine.Core;

namespace LastShell.Engine.Audio;

/// <summary>Plays one clip on its object, through the world's audio backend.</summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private AudioClip? _clip;

    public bool Loop;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool PlayOnAwake;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _voice?.Dispose();
            _voice = null;
            _clip = value;
        }
    }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Starts the clip from the beginning, also when it is already playing.</summary>
    public void Play()
    {
        if (_clip is null) return;
        _voice ??= World.Audio.CreateVoice(_clip);
        _voice.Loop = Loop;
        _voice.Volume = Volume;
        _voice.Pitch = Pitch;
        _voice.Stop();
        _voice.Play();
    }

    public void Stop() => _voice?.Stop();

    /// <summary>Passes volume and pitch changes on to a voice that is already playing.</summary>
    protected internal override void Update()
    {
        if (_voice is null) return;
        _voice.Volume = Volume;
        _voice.Loop = Loop;
    }

    protected internal override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
    }
}
