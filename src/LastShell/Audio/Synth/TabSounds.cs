/*
 * Renders each blip afresh by sweeping one shared wavetable between 520 and 780 Hz, in either
 * direction.
 */
namespace LastShell.Desktop.Audio.Synth;

/// <summary>Quiet blips for a tab opening (pitch rising) and closing (pitch falling).</summary>
internal static class TabSounds
{
    private static readonly Wavetable Tone = new(1f, 0.18f, 0.05f);

    public static float[] Open() => Blip(520f, 780f);

    public static float[] Close() => Blip(780f, 520f);

    private static float[] Blip(float fromHz, float toHz)
    {
        const float seconds = 0.14f;
        var sound = new SoundBuffer(seconds);
        var glide = new Glide(Tone, fromHz, toHz, 0.09f);
        // The voice fills the whole buffer, so the fade in Add finishes at the clip's end.
        sound.Add(0f, seconds, t => glide.Next(t) * Env.Rise(t, 0.008f) * Env.Decay(t, 0.045f));
        return sound.Finish(0.45f);
    }
}
