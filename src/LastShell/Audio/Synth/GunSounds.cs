namespace LastShell.Desktop.Audio.Synth;

/// <summary>The shotgun: a live round's blast and the pump racked after it, and a blank's hammer click.</summary>
internal static class GunSounds
{
    /// <summary>When the pump is racked after the blast, in seconds from the shot.</summary>
    public const float RackAt = 1.0f;

    /// <summary>
    /// A supersonic crack of bright noise over the first milliseconds, a boom whose brightness closes fast, a
    /// falling thump and a room rumble, then the pump worked back and forth once the room has calmed.
    /// </summary>
    public static float[] Shoot()
    {
        var noise = new Noise(0x5407);
        var sound = new SoundBuffer(1.9f);

        // The crack: broadband, mostly above the boom, gone within 15 ms.
        var crackFilter = new Svf(1800f, 0.6f);
        sound.Add(0f, 0.025f, t => crackFilter.HighPass(noise.Next()) * Env.Hit(t, 0.0002f, 0.005f) * 6f);

        var boomFilter = new Svf(3000f, 0.9f);
        sound.Add(0.004f, 1.2f, t =>
        {
            boomFilter.Tune(160f + 2600f * Env.Decay(t, 0.07f), 0.9f);
            return boomFilter.LowPass(noise.Next()) * Env.Hit(t, 0.002f, 0.18f) * 2.0f;
        });

        sound.Mix(0.002f, Voices.Thump(132f, 42f, 1.0f, 0.2f), 0.8f);

        var rumbleFilter = new Svf(260f, 0.8f);
        sound.Add(0.005f, 1.85f, t => rumbleFilter.LowPass(noise.Next()) * Env.Hit(t, 0.03f, 0.45f) * 2.2f);

        Reverb.Apply(sound.Samples, 0.35f, 0.8f, 0.45f);
        for (var i = 0; i < sound.Samples.Length; i++)
            sound.Samples[i] = MathF.Tanh(1.6f * sound.Samples[i]);
        // The rack is mixed dry after the saturation, so it stays crisp.
        sound.Mix(RackAt, Rack(new Noise(0x9A4C)), 0.75f);
        return sound.Finish(Mastering.MaxPeak);
    }

    /// <summary>
    /// The trigger's tick, the hammer falling hard on a dead primer (a sharp snap with the frame ringing) and the
    /// spring's buzz settling: short, but struck firmly enough to be heard over the room.
    /// </summary>
    public static float[] Empty()
    {
        var noise = new Noise(0xE3F7);
        var sound = new SoundBuffer(0.32f);

        var triggerFilter = new Svf(2400f, 2f);
        sound.Add(0f, 0.03f, t => triggerFilter.BandPass(noise.Next()) * Env.Decay(t, 0.003f) * 0.6f);

        const float hammer = 0.045f;
        var strikeFilter = new Svf(3000f, 1.2f);
        sound.Add(hammer, 0.06f, t => strikeFilter.BandPass(noise.Next()) * Env.Hit(t, 0.0003f, 0.01f) * 1.1f);
        sound.Add(hammer, 0.2f, new Ring((2280f, 0.6f, 0.03f), (3870f, 0.4f, 0.02f), (5450f, 0.25f, 0.012f), (1330f, 0.45f, 0.04f)).At);
        sound.Add(hammer, 0.25f, new Ring((185f, 0.7f, 0.03f), (430f, 0.45f, 0.02f)).At);
        var buzzFilter = new Svf(900f, 3f);
        sound.Add(hammer + 0.01f, 0.12f, t => buzzFilter.BandPass(noise.Next()) * Env.Hit(t, 0.002f, 0.03f) * 0.8f);

        return sound.Finish(Mastering.MaxPeak);
    }

    /// <summary>The pump pulled back (a dull slide ending in a clack) and pushed home (a brighter, harder clack): 0.4 s.</summary>
    public static float[] Rack(Noise noise)
    {
        var sound = new SoundBuffer(0.4f);
        Clack(sound, noise, 0f, 1400f, 0.8f, (1720f, 0.4f, 0.03f), (2950f, 0.25f, 0.02f));
        Clack(sound, noise, 0.17f, 2200f, 1f, (2110f, 0.45f, 0.035f), (3480f, 0.3f, 0.025f));
        var slideFilter = new Svf(1100f, 1.5f);
        sound.Add(0.02f, 0.12f, t => slideFilter.BandPass(noise.Next()) * Env.Rise(t, 0.03f) * Env.Decay(t, 0.05f) * 0.5f);
        return sound.Samples;
    }

    /// <summary>A metal part hitting its stop: a burst of filtered noise with the steel ringing under it.</summary>
    public static void Clack(SoundBuffer sound, Noise noise, float at, float hz, float gain, params (float Hz, float Gain, float Tau)[] ring)
    {
        var filter = new Svf(hz, 1.1f);
        sound.Add(at, 0.05f, t => filter.BandPass(noise.Next()) * Env.Hit(t, 0.0003f, 0.007f) * 2f * gain);
        var steel = new Ring(ring);
        sound.Add(at, 0.15f, t => steel.At(t) * gain);
        sound.Mix(at, Voices.Thump(320f, 140f, 0.08f, 0.015f), 0.5f * gain);
    }
}
