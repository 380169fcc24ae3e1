namespace LastShell.Desktop.Audio.Synth;

/// <summary>The shotgun: a live round's blast and a blank's hammer click.</summary>
internal static class GunSounds
{
    /// <summary>A crack of raw noise, a boom whose brightness closes fast, a falling thump and a room rumble.</summary>
    public static float[] Shoot()
    {
        var noise = new Noise(0x5407);
        var sound = new SoundBuffer(1.9f);

        var crackFilter = new Svf(7000f, 0.7f);
        sound.Add(0f, 0.08f, t => crackFilter.LowPass(noise.Next()) * Env.Decay(t, 0.01f) * 0.9f);

        var boomFilter = new Svf(3000f, 0.9f);
        sound.Add(0f, 1.2f, t =>
        {
            boomFilter.Tune(160f + 3200f * Env.Decay(t, 0.07f), 0.9f);
            return boomFilter.LowPass(noise.Next()) * Env.Hit(t, 0.001f, 0.18f) * 2.4f;
        });

        sound.Mix(0f, Voices.Thump(132f, 42f, 1.0f, 0.2f), 0.8f);

        var rumbleFilter = new Svf(260f, 0.8f);
        sound.Add(0.005f, 1.85f, t => rumbleFilter.LowPass(noise.Next()) * Env.Hit(t, 0.03f, 0.45f) * 2.2f);

        Reverb.Apply(sound.Samples, 0.35f, 0.8f, 0.45f);
        for (var i = 0; i < sound.Samples.Length; i++)
            sound.Samples[i] = MathF.Tanh(1.6f * sound.Samples[i]);
        return sound.Finish(0.93f);
    }

    /// <summary>The trigger's light tick, then the hammer on an empty primer: a bright ping over a dull tock.</summary>
    public static float[] Empty()
    {
        var noise = new Noise(0xE3F7);
        var sound = new SoundBuffer(0.26f);

        var triggerFilter = new Svf(2400f, 2f);
        sound.Add(0f, 0.03f, t => triggerFilter.BandPass(noise.Next()) * Env.Decay(t, 0.002f) * 0.45f);

        const float hammer = 0.045f;
        var strikeFilter = new Svf(3600f, 2.5f);
        sound.Add(hammer, 0.05f, t => strikeFilter.BandPass(noise.Next()) * Env.Decay(t, 0.003f) * 1.4f);
        sound.Add(hammer, 0.12f, new Ring((2280f, 0.5f, 0.008f), (3870f, 0.35f, 0.006f), (5450f, 0.2f, 0.004f)).At);
        sound.Add(hammer, 0.2f, new Ring((185f, 0.5f, 0.018f), (430f, 0.3f, 0.01f)).At);

        return sound.Finish(0.7f);
    }
}
