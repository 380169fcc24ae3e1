namespace LastShell.Engine.Audio;

/// <summary>Makes voices that play clips: a sound device in the window, silence headless.</summary>
public interface IAudioBackend
{
    IAudioVoice CreateVoice(AudioClip clip);
}

/// <summary>One playback of one clip. A negative pitch plays the clip backwards.</summary>
public interface IAudioVoice : IDisposable
{
    bool Loop { get; set; }
    float Volume { get; set; }
    float Pitch { get; set; }
    bool IsPlaying { get; }
    void Play();
    void Stop();
}
