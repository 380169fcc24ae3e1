namespace LastShell.Desktop.Audio.Synth;

/// <summary>Lives: the defibrillator that brings a hit player round, and a life lost or gained.</summary>
internal static class LifeSounds
{
    private static readonly Wavetable Sine = new(1f);
    private static readonly Wavetable Whine = new(1f, 0.22f, 0.08f);
    private static readonly Wavetable Triangle = new(1f, 0f, -1f / 9f, 0f, 1f / 25f);

    /// <summary>The capacitor's whine climbing and levelling off, then a hard electric zap with a jolt.</summary>
    public static float[] Defib()
    {
        var noise = new Noise(0xDEF1B);
        var sound = new SoundBuffer(2.3f);

        const float charge = 1.3f, zap = 1.45f;
        var whine = new Glide(Whine, 380f, 2500f, charge, curve: 0.55f);
        sound.Add(0f, zap, t =>
        {
            var level = 0.3f + 0.7f * Math.Clamp(t / charge, 0f, 1f);
            var flutter = 1f + 0.12f * MathF.Sin(2f * MathF.PI * 27f * t);
            return whine.Next(t) * level * flutter * Env.Rise(t, 0.05f) * Env.Fall(t, zap - 0.03f, zap) * 0.5f;
        });

        sound.Add(zap, 0.05f, t => noise.Next() * Env.Decay(t, 0.006f));
        sound.Mix(zap, Voices.Thump(110f, 38f, 0.6f, 0.13f), 0.9f);

        var arcFilter = new Svf(1800f, 1.1f);
        sound.Add(zap, 0.8f, t =>
        {
            var buzz = MathF.Pow(MathF.Abs(MathF.Sin(2f * MathF.PI * 60f * t)), 6f);
            var sparks = 0.35f + 0.65f * MathF.Abs(noise.Next());
            return arcFilter.BandPass(noise.Next()) * (0.3f + buzz) * sparks * Env.Decay(t, 0.16f) * 2.2f;
        });

        Reverb.Apply(sound.Samples, 0.2f, 0.78f, 0.5f);
        return sound.Finish(0.8f);
    }

    /// <summary>A soft triangle tone sinking more than an octave, wavering a little as it goes.</summary>
    public static float[] LoseHeart()
    {
        var sound = new SoundBuffer(0.9f);
        var fall = new Glide(Triangle, 620f, 210f, 0.75f, curve: 1.4f);
        var sub = new Glide(Sine, 310f, 105f, 0.75f, curve: 1.4f);
        sound.Add(0f, 0.9f, t =>
        {
            var waver = 1f + 0.08f * MathF.Sin(2f * MathF.PI * 7f * t) * Math.Clamp(t * 3f, 0f, 1f);
            return (fall.Next(t) + 0.35f * sub.Next(t)) * waver * Env.Hit(t, 0.008f, 0.32f);
        });
        return sound.Finish(0.6f);
    }

    /// <summary>A warm swell gliding up an octave under a quick rising arpeggio that rings out.</summary>
    public static float[] GainHeart()
    {
        var sound = new SoundBuffer(0.95f);
        var swell = new Glide(Sine, 262f, 523f, 0.3f);
        sound.Add(0f, 0.6f, t => swell.Next(t) * Env.Hit(t, 0.03f, 0.15f) * 0.35f);

        int[] arpeggio = [72, 76, 79, 84];
        for (var n = 0; n < arpeggio.Length; n++)
        {
            var hz = (float)Pitch.Hz(arpeggio[n]);
            var ring = n == arpeggio.Length - 1 ? 0.3f : 0.14f;
            sound.Add(n * 0.075f, 0.95f - n * 0.075f, t =>
            {
                var phase = 2f * MathF.PI * hz * t;
                return (MathF.Sin(phase) + 0.25f * MathF.Sin(2f * phase)) * Env.Hit(t, 0.004f, ring) * 0.5f;
            });
        }
        return sound.Finish(0.6f);
    }
}
