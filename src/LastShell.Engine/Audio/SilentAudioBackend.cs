/*
 * Keeps time from the injected clock in place of sound: playing sets an end time, and asking
 * whether a voice plays compares the clock with it.
 */
namespace LastShell.Engine.Audio;

/// <summary>Plays nothing, but keeps time: a voice is playing until its clip would have ended.</summary>
public sealed class SilentAudioBackend(Func<double> realTime) : IAudioBackend
{
    public IAudioVoice CreateVoice(AudioClip clip) => new Voice(clip, realTime);

    private sealed class Voice(AudioClip clip, Func<double> now) : IAudioVoice
    {
        private double _endsAt = double.NegativeInfinity;

        public bool Loop { get; set; }
        public float Volume { get; set; } = 1f;
        public float Pitch { get; set; } = 1f;
        public bool IsPlaying => Loop ? !double.IsNegativeInfinity(_endsAt) : now() < _endsAt;

        /// <summary>
        /// A 2 second clip at pitch -2 ends after 1 second; at pitch 0 the 0.01 floor avoids
        /// dividing by zero and gives 200. Later pitch changes do not move the end.
        /// </summary>
        public void Play() => _endsAt = now() + clip.Duration / Math.Max(0.01, Math.Abs(Pitch));
        public void Stop() => _endsAt = double.NegativeInfinity;
        public void Dispose() => Stop();
    }
}
