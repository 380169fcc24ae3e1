namespace LastShell.Desktop.Audio.Synth;

/// <summary>The small sounds of handling things: shells loaded, an item set down, the glass, a round ejected, a button.</summary>
internal static class ActionSounds
{
    private static readonly Wavetable Sine = new(1f);

    /// <summary>Shells pushed one after another into the tube against its spring, then the pump racked to chamber one.</summary>
    public static float[] Load()
    {
        var noise = new Noise(0x10AD);
        var sound = new SoundBuffer(1.35f);
        float[] pushes = [0f, 0.22f, 0.46f];
        foreach (var at in pushes)
        {
            // The shell scrapes in, and the follower snaps behind its rim.
            var scrape = new Svf(2600f, 1.6f);
            sound.Add(at, 0.08f, t => scrape.BandPass(noise.Next()) * Env.Rise(t, 0.02f) * Env.Decay(t, 0.03f) * 0.6f);
            GunSounds.Clack(sound, noise, at + 0.07f, 2900f, 0.55f, (3320f, 0.35f, 0.015f), (4870f, 0.2f, 0.01f));
        }
        sound.Mix(0.8f, GunSounds.Rack(noise), 0.85f);
        return sound.Finish(0.7f);
    }

    /// <summary>An item set down on the felt: a soft low knock with a little wood in it.</summary>
    public static float[] Place()
    {
        var noise = new Noise(0x91AC);
        var sound = new SoundBuffer(0.3f);
        sound.Mix(0f, Voices.Thump(210f, 90f, 0.25f, 0.04f), 1f);
        var knock = new Svf(900f, 2f);
        sound.Add(0f, 0.06f, t => knock.BandPass(noise.Next()) * Env.Hit(t, 0.0008f, 0.012f) * 1.3f);
        sound.Add(0f, 0.2f, new Ring((380f, 0.3f, 0.03f), (720f, 0.15f, 0.02f)).At);
        return sound.Finish(0.55f);
    }

    /// <summary>The glass raised to the eye: a soft swish and a bright glint that rises, as light catching the lens.</summary>
    public static float[] Magnify()
    {
        var noise = new Noise(0x6A55);
        var sound = new SoundBuffer(0.9f);
        var swish = new Svf(1200f, 0.8f);
        sound.Add(0f, 0.35f, t =>
        {
            swish.Tune(900f + 3000f * Env.Rise(t, 0.25f), 0.8f);
            return swish.BandPass(noise.Next()) * Env.Rise(t, 0.12f) * Env.Fall(t, 0.15f, 0.35f) * 0.5f;
        });
        var glint = new Glide(Sine, 2200f, 3300f, 0.3f);
        var glintHigh = new Glide(Sine, 4400f, 6600f, 0.3f);
        sound.Add(0.18f, 0.7f, t => (glint.Next(t) + 0.4f * glintHigh.Next(t)) * Env.Hit(t, 0.01f, 0.18f) * 0.45f);
        return sound.Finish(0.5f);
    }

    /// <summary>The pump racked to throw the round out, the hull landing on the table and rolling a little.</summary>
    public static float[] Eject()
    {
        var noise = new Noise(0xE1EC);
        var sound = new SoundBuffer(1f);
        sound.Mix(0f, GunSounds.Rack(noise), 0.9f);
        // The hull is light plastic with a brass head: a hollow tock, then two smaller bounces.
        float[] bounces = [0.45f, 0.58f, 0.66f];
        for (var i = 0; i < bounces.Length; i++)
        {
            var level = 0.7f / (1 + i * 1.2f);
            sound.Add(bounces[i], 0.12f, new Ring((1180f, 0.5f, 0.02f), (2630f, 0.3f, 0.012f), (4110f, 0.2f, 0.008f)).At);
            sound.Mix(bounces[i], Voices.Thump(400f, 250f, 0.05f, 0.01f), level);
        }
        var roll = new Svf(1600f, 1.2f);
        sound.Add(0.7f, 0.28f, t => roll.BandPass(noise.Next()) * (0.5f + 0.5f * MathF.Sin(2 * MathF.PI * 22f * t)) * Env.Fall(t, 0f, 0.28f) * 0.25f);
        return sound.Finish(0.7f);
    }

    /// <summary>A button pressed: a short soft click, low enough in level to sit under everything else.</summary>
    public static float[] Button()
    {
        var noise = new Noise(0xB077);
        var sound = new SoundBuffer(0.1f);
        var click = new Svf(1800f, 2.2f);
        sound.Add(0f, 0.03f, t => click.BandPass(noise.Next()) * Env.Hit(t, 0.0005f, 0.004f));
        sound.Add(0f, 0.08f, new Ring((1250f, 0.25f, 0.012f), (620f, 0.2f, 0.015f)).At);
        return sound.Finish(0.35f);
    }
}
