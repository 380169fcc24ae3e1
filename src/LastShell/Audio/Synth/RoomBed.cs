using System.Runtime.CompilerServices;

namespace LastShell.Desktop.Audio.Synth;

/// <summary>
/// The room under the match, very quiet: the lamp's mains hum with its harmonics, flickering slowly, a faint air
/// noise, and the wood of the chair and floor creaking twice a loop. 24 s, seamless.
/// </summary>
internal static class RoomBed
{
    private const int BeatsPerMinute = 60;
    private const int Seconds = 24;

    public static float[] Create()
    {
        var canvas = new LoopCanvas(BeatsPerMinute, Seconds);
        Hum(canvas);
        Air(canvas);
        canvas.Add(canvas.At(6.3), Creak(new Noise(0xC4EA), 0.7f, 180f), 0.5f);
        canvas.Add(canvas.At(16.8), Creak(new Noise(0xC4EB), 0.5f, 240f), 0.35f);
        canvas.LowPass(2500f);
        return Mastering.FinishLoop(canvas.Samples, 0.09f);
    }

    /// <summary>50 Hz mains and its harmonics, each a whole number of cycles per loop, swelling with a slow flicker.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Hum(LoopCanvas canvas)
    {
        (double Hz, float Gain)[] partials = [(50, 0.35f), (100, 1f), (150, 0.3f), (200, 0.35f), (300, 0.12f)];
        for (var p = 0; p < partials.Length; p++) partials[p].Hz = canvas.Fit(partials[p].Hz);
        var flickerHz = canvas.Hz(5);
        var waverHz = canvas.Hz(13);
        var samples = canvas.Samples;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / SoundSynth.SampleRate;
            var sum = 0.0;
            foreach (var (hz, gain) in partials)
                sum += gain * Math.Sin(2 * Math.PI * hz * t);
            var flicker = 0.8 + 0.15 * Math.Sin(2 * Math.PI * flickerHz * t) + 0.05 * Math.Sin(2 * Math.PI * waverHz * t);
            samples[i] += (float)(sum * flicker * 0.25);
        }
    }

    /// <summary>Soft low noise, as the air of a closed room.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Air(LoopCanvas canvas)
    {
        var noise = new Noise(0xA1A1);
        var fade = SoundSynth.SampleRate / 2;
        var air = new float[canvas.Length + fade];
        var filter = new Svf(400f, 0.7f);
        for (var i = 0; i < air.Length; i++) air[i] = filter.LowPass(noise.Next()) * 0.12f;
        // The stretch past the loop's end fades into its start, so the last sample flows into the first.
        for (var i = 0; i < fade; i++)
        {
            var w = (float)i / fade;
            air[i] = air[i] * w + air[canvas.Length + i] * (1 - w);
        }
        canvas.Add(0, air[..canvas.Length], 1f);
    }

    /// <summary>Wood giving under weight: a train of tiny stick-slip clicks whose rate wanders, through a woody resonance.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Creak(Noise noise, float seconds, float rateHz)
    {
        var samples = new float[(int)(seconds * SoundSynth.SampleRate)];
        var body = new Svf(650f, 4f);
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SoundSynth.SampleRate;
            var rate = rateHz * (1 + 0.3 * Math.Sin(2 * Math.PI * 1.7 * t)) * (1 + 0.08 * noise.Next());
            phase += rate / SoundSynth.SampleRate;
            var click = 0f;
            if (phase >= 1)
            {
                phase -= 1;
                click = 1f;
            }
            samples[i] = body.BandPass(click + 0.05f * noise.Next()) * Env.Rise(t, 0.12f) * Env.Fall(t, seconds * 0.6f, seconds);
        }
        return samples;
    }
}
