namespace LastShell.Desktop.Audio.Synth;

/// <summary>The Energy drink's can and gulps, and the Handcuffs' clinks and ratchet.</summary>
internal static class ItemSounds
{
    private static readonly Wavetable Sine = new(1f);

    /// <summary>The tab cracks, the can hisses, then two gulps: a throat thump and a rising bubble each.</summary>
    public static float[] Drink()
    {
        var noise = new Noise(0xD41C);
        var sound = new SoundBuffer(1.35f);

        const float tab = 0.03f;
        var crackFilter = new Svf(2500f, 1.5f);
        sound.Add(tab, 0.03f, t => crackFilter.BandPass(noise.Next()) * Env.Decay(t, 0.002f) * 1.2f);
        sound.Add(tab, 0.06f, new Ring((1250f, 0.25f, 0.008f), (2900f, 0.15f, 0.005f)).At);

        var hissFilter = new Svf(5200f, 0.8f);
        var fizzFilter = new Svf(6500f, 1.2f);
        sound.Add(tab + 0.004f, 0.5f, t =>
        {
            var hiss = hissFilter.BandPass(noise.Next()) * Env.Hit(t, 0.004f, 0.075f);
            var pop = MathF.Max(0f, noise.Next() - 0.7f) * 3f;
            var fizz = fizzFilter.BandPass(noise.Next() * pop) * Env.Hit(t, 0.05f, 0.2f);
            return 0.9f * hiss + 0.3f * fizz;
        });

        foreach (var at in (float[])[0.52f, 0.92f])
            Gulp(sound, noise, at);
        return sound.Finish(0.7f);
    }

    /// <summary>One swallow: the throat closing (a low thump), a bubble rising through it and a wet murmur.</summary>
    private static void Gulp(SoundBuffer sound, Noise noise, float at)
    {
        sound.Mix(at, Voices.Thump(130f, 70f, 0.3f, 0.06f), 0.6f);
        var bubble = new Glide(Sine, 180f, 460f, 0.1f, curve: 0.7f);
        sound.Add(at + 0.02f, 0.3f, t => bubble.Next(t) * Env.Hit(t, 0.006f, 0.055f) * 0.8f);
        var wetFilter = new Svf(700f, 2.5f);
        var darkFilter = new Svf(1500f, 0.7f);
        sound.Add(at + 0.01f, 0.25f, t => darkFilter.LowPass(wetFilter.BandPass(noise.Next())) * Env.Hit(t, 0.004f, 0.045f) * 1.6f);
    }

    /// <summary>The chain jingles, the ratchet clicks round, and the lock clacks shut.</summary>
    public static float[] Cuffs()
    {
        var noise = new Noise(0xC0FF);
        var sound = new SoundBuffer(1.1f);

        Strike(sound, noise, 0f, 0.5f);
        sound.Add(0f, 0.5f, new Ring((1850f, 0.45f, 0.09f), (4290f, 0.25f, 0.05f), (2610f, 0.2f, 0.07f)).At);
        Strike(sound, noise, 0.055f, 0.35f);
        sound.Add(0.055f, 0.4f, new Ring((2330f, 0.35f, 0.07f), (5120f, 0.18f, 0.04f)).At);

        var tick = new Ring((2700f, 0.4f, 0.005f), (4100f, 0.25f, 0.004f));
        var clickAt = 0.22f;
        for (var n = 0; n < 7; n++)
        {
            var filter = new Svf(3200f + 150f * n, 4f);
            var level = 0.55f + 0.1f * (n % 3);
            sound.Add(clickAt, 0.01f, t => filter.BandPass(noise.Next()) * Env.Decay(t, 0.002f) * 2.2f * level);
            sound.Add(clickAt, 0.04f, t => tick.At(t) * level);
            clickAt += 0.03f + 0.004f * noise.Next();
        }

        var lockAt = clickAt + 0.05f;
        Strike(sound, noise, lockAt, 0.8f);
        sound.Mix(lockAt, Voices.Thump(320f, 180f, 0.1f, 0.02f), 0.6f);
        sound.Add(lockAt, 0.55f, new Ring((980f, 0.6f, 0.11f), (2650f, 0.4f, 0.08f), (4120f, 0.25f, 0.05f)).At);

        Reverb.Apply(sound.Samples, 0.12f, 0.7f, 0.5f);
        return sound.Finish(0.7f);
    }

    /// <summary>The instant of metal meeting metal: a very short bright noise burst.</summary>
    private static void Strike(SoundBuffer sound, Noise noise, float at, float gain)
    {
        var filter = new Svf(3000f, 0.7f);
        sound.Add(at, 0.01f, t => filter.HighPass(noise.Next()) * Env.Decay(t, 0.0015f) * gain);
    }
}
