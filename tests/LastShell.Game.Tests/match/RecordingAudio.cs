/*
 * Wraps the silent backend so that tests can check sounds by name. CreateVoice puts each inner
 * voice into a Voice, which adds its clip name to the one shared list on Play and passes the rest
 * through.
 */
using LastShell.Engine.Audio;

namespace LastShell.Game.Tests.match;

/// <summary>A silent audio backend that records the name of every clip started, in order.</summary>
public sealed class RecordingAudio(Func<double> realTime) : IAudioBackend
{
    /// <summary>
    /// Takes the clock as a delegate because MatchHost creates this object before the host whose
    /// time it reads.
    /// </summary>
    private readonly SilentAudioBackend _silent = new(realTime);

    public List<string> Played { get; } = new();

    public IAudioVoice CreateVoice(AudioClip clip) => new Voice(_silent.CreateVoice(clip), clip.Name, Played);

    private sealed class Voice(IAudioVoice inner, string name, List<string> played) : IAudioVoice
    {
        public bool Loop { get => inner.Loop; set => inner.Loop = value; }
        public float Volume { get => inner.Volume; set => inner.Volume = value; }
        public float Pitch { get => inner.Pitch; set => inner.Pitch = value; }
        public bool IsPlaying => inner.IsPlaying;

        public void Play()
        {
            played.Add(name);
            inner.Play();
        }

        public void Stop() => inner.Stop();
        public void Dispose() => inner.Dispose();
    }
}
