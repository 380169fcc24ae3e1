namespace LastShell.Desktop.Audio.Synth;

/// <summary>The Hand Saw: a few strokes back and forth through wood.</summary>
internal static class SawSound
{
    private const float Gap = 0.035f;
    private static readonly (float Seconds, bool Push)[] Strokes = [(0.42f, true), (0.38f, false), (0.42f, true), (0.46f, false)];

    /// <summary>
    /// Each stroke is band-passed noise whose loudness, brightness and tooth rate follow the blade's
    /// speed (still at the ends, fastest mid-stroke); each tooth catches sharply and lets go.
    /// </summary>
    public static float[] Create()
    {
        var noise = new Noise(0x5A3);
        var sound = new SoundBuffer(Strokes.Sum(s => s.Seconds + Gap) + 0.05f);
        var at = 0.01f;
        foreach (var (seconds, push) in Strokes)
        {
            Stroke(sound, noise, at, seconds, push);
            at += seconds + Gap;
        }
        Reverb.Apply(sound.Samples, 0.1f, 0.65f, 0.6f);
        return sound.Finish(0.7f);
    }

    private static void Stroke(SoundBuffer sound, Noise noise, float at, float seconds, bool push)
    {
        var rasp = new Svf(2000f, 1.3f);
        var wood = new Svf(450f, 2f);
        var dull = new Svf(6500f, 0.7f);
        var teeth = 0.0;
        sound.Add(at, seconds, t =>
        {
            var speed = MathF.Pow(MathF.Sin(MathF.PI * t / seconds), 0.8f);
            teeth += (25f + 120f * speed) / SoundSynth.SampleRate;
            var tooth = 0.3f + 0.7f * MathF.Exp(-6f * (float)(teeth - Math.Floor(teeth)));
            rasp.Tune((push ? 1700f : 1300f) + 1500f * speed, 1.3f);
            var grain = dull.LowPass(noise.Next());
            var body = rasp.BandPass(grain) + 0.6f * wood.BandPass(grain);
            return body * tooth * speed * (push ? 1f : 0.75f);
        });
    }
}
