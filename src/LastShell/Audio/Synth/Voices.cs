using System.Runtime.CompilerServices;

namespace LastShell.Desktop.Audio.Synth;

/// <summary>Single rendered notes and hits, mixed in wherever they play: the beds reuse each many times.</summary>
internal static class Voices
{
    private const float Rate = SoundSynth.SampleRate;
    private static readonly Wavetable Sine = new(1f);
    private static readonly Wavetable BassWave = new(1f, 0.2f);

    /// <summary>
    /// A two-operator FM tone: <paramref name="ratio"/> 1 gives a soft electric piano,
    /// a non-integer ratio a bell. The brightness fades faster than the tone.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Bell(double hz, float seconds, double ratio, float brightness, float tau)
    {
        var samples = new float[(int)(seconds * Rate)];
        uint carrier = 0, modulator = 0;
        uint carrierStep = Wavetable.StepFor(hz), modulatorStep = Wavetable.StepFor(hz * ratio);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / Rate;
            var index = brightness * Env.Decay(t, tau * 0.35f) / (2.0 * Math.PI);
            var tone = Sine.At(unchecked(carrier + Wavetable.Cycles(index * Sine.Next(ref modulator, modulatorStep))));
            unchecked { carrier += carrierStep; }
            samples[i] = tone * Env.Hit(t, 0.006f, tau) * Env.Fall(t, seconds - 0.05f, seconds);
        }
        return samples;
    }

    /// <summary>A held chord tone: three slightly detuned copies beating slowly, swelling in and fading out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Pad(Wavetable wave, double hz, float hold, float attack, float release)
    {
        var samples = new float[(int)((hold + release) * Rate)];
        // Copies about 6 cents either side of the note.
        uint centre = 0, sharp = 0, flat = 0;
        uint centreStep = Wavetable.StepFor(hz), sharpStep = Wavetable.StepFor(hz * 1.0035), flatStep = Wavetable.StepFor(hz * 0.9968);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / Rate;
            var sum = wave.Next(ref centre, centreStep) + wave.Next(ref sharp, sharpStep) + wave.Next(ref flat, flatStep);
            samples[i] = sum * (1f / 3f) * Env.Rise(t, attack) * Env.Fall(t, hold, hold + release);
        }
        return samples;
    }

    /// <summary>A round bass note: a sine and a little of its octave, fading slowly.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Bass(double hz, float seconds, float tau)
    {
        var samples = new float[(int)(seconds * Rate)];
        uint phase = 0, step = Wavetable.StepFor(hz);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / Rate;
            samples[i] = BassWave.Next(ref phase, step) * Env.Hit(t, 0.02f, tau) * Env.Fall(t, seconds - 0.3f, seconds);
        }
        return samples;
    }

    /// <summary>A plucked, filtered low saw whose filter snaps shut: the beat of the tense bed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Pulse(Wavetable saw, double hz, float seconds)
    {
        var samples = new float[(int)(seconds * Rate)];
        var filter = new Svf(1000f, 1.4f);
        uint phase = 0, step = Wavetable.StepFor(hz);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / Rate;
            filter.Tune(140f + 900f * Env.Decay(t, 0.045f), 1.4f);
            var tone = filter.LowPass(saw.Next(ref phase, step));
            samples[i] = tone * Env.Hit(t, 0.004f, 0.11f) * Env.Fall(t, seconds - 0.03f, seconds);
        }
        return samples;
    }

    /// <summary>A soft drum thump: a sine whose pitch drops quickly.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Thump(float fromHz, float toHz, float seconds, float tau)
    {
        var samples = new float[(int)(seconds * Rate)];
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / Rate;
            phase += 2.0 * Math.PI * (toHz + (fromHz - toHz) * Env.Decay(t, 0.03f)) / Rate;
            samples[i] = (float)Math.Sin(phase) * Env.Hit(t, 0.003f, tau) * Env.Fall(t, seconds - 0.02f, seconds);
        }
        return samples;
    }

    /// <summary>A short filtered tick, like a clock's.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Tick(Noise noise, float hz, float seconds)
    {
        var samples = new float[(int)(seconds * Rate)];
        var filter = new Svf(hz, 6f);
        for (var i = 0; i < samples.Length; i++)
            samples[i] = filter.BandPass(noise.Next()) * Env.Hit(i / Rate, 0.0005f, 0.004f);
        return samples;
    }
}
