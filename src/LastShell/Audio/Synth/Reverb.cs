using System.Runtime.CompilerServices;

namespace LastShell.Desktop.Audio.Synth;

/// <summary>
/// A small room: four damped feedback combs in parallel, then two all-pass diffusers.
/// Delays are in samples at 44.1 kHz, chosen without common factors so the echoes don't pile up.
/// Each filter runs over the whole buffer in turn, which keeps its loop tight.
/// </summary>
internal static class Reverb
{
    private static readonly int[] CombDelays = [1427, 1601, 1787, 1933];
    private static readonly int[] AllPassDelays = [523, 211];
    private const float AllPassGain = 0.5f;
    private const float CombInput = 0.25f;
    private const int LoopWarmUp = 4 * SoundSynth.SampleRate;

    /// <summary>Adds the room to a one-shot sound whose buffer already has space for the tail.</summary>
    /// <param name="feedback">0..1; larger rings longer (0.85 fades by 60 dB in about 1.5 s).</param>
    /// <param name="damping">0..1; larger darkens the tail faster.</param>
    public static void Apply(float[] samples, float wet, float feedback, float damping) =>
        AddRoom(samples, wet, feedback, damping, warmUp: 0);

    /// <summary>
    /// Adds the room to a loop: every filter first hears the loop's last seconds, so the tail of
    /// its end is already ringing at its start, as it will be when the loop repeats.
    /// </summary>
    public static void ApplyLooped(float[] samples, float wet, float feedback, float damping) =>
        AddRoom(samples, wet, feedback, damping, Math.Min(LoopWarmUp, samples.Length));

    private static void AddRoom(float[] samples, float wet, float feedback, float damping, int warmUp)
    {
        // The combs are independent of each other, so each gets its own thread and buffer.
        var combs = new float[CombDelays.Length][];
        Parallel.For(0, CombDelays.Length, c =>
        {
            combs[c] = new float[samples.Length];
            Comb(samples, combs[c], CombDelays[c], feedback, damping, warmUp);
        });
        var room = combs[0];
        for (var c = 1; c < combs.Length; c++)
            Mixing.AddScaled(room, combs[c], 1f);
        foreach (var delay in AllPassDelays)
            AllPass(room, delay, warmUp);
        Mixing.AddScaled(samples, room, wet);
    }

    /// <summary>Writes to <paramref name="output"/> the echoes of <paramref name="input"/> in one damped comb.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Comb(float[] input, float[] output, int delay, float feedback, float damping, int warmUp)
    {
        var line = new float[delay];
        var at = 0;
        var low = 0f;
        var pass = 1f - damping;
        var n = input.Length;
        for (var k = -warmUp; k < n; k++)
        {
            var i = k < 0 ? k + n : k;
            var delayed = line[at];
            low = pass * delayed + damping * low;
            line[at] = CombInput * input[i] + feedback * low;
            if (++at == delay) at = 0;
            if (k >= 0) output[i] = delayed;
        }
    }

    /// <summary>Smears <paramref name="signal"/> in place through an all-pass; the warm-up reads its end before it is overwritten.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AllPass(float[] signal, int delay, int warmUp)
    {
        var line = new float[delay];
        var at = 0;
        var n = signal.Length;
        for (var k = -warmUp; k < n; k++)
        {
            var i = k < 0 ? k + n : k;
            var delayed = line[at];
            line[at] = signal[i] + AllPassGain * delayed;
            var output = delayed - AllPassGain * line[at];
            if (++at == delay) at = 0;
            if (k >= 0) signal[i] = output;
        }
    }
}
