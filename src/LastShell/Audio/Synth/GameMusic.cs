using System.Runtime.CompilerServices;

namespace LastShell.Desktop.Audio.Synth;

/// <summary>
/// The match's bed: tense and low. Eight bars at 90 beats a minute (21.3 s): a dark drone on E with
/// a minor second creeping in, a filtered eighth-note pulse, a heartbeat on each bar, a quiet clock
/// tick, and a sparse bell motif that circles a semitone.
/// </summary>
internal static class GameMusic
{
    private const int BeatsPerMinute = 90;
    private const int BeatsPerBar = 4;
    private const int EighthsPerBar = 8;

    private static readonly Wavetable Sine = new(1f);
    private static readonly Wavetable DroneWave = new(1f, 0.6f, 0.35f, 0.2f, 0.12f, 0.08f);
    private static readonly Wavetable SawWave = new(Enumerable.Range(1, 12).Select(h => 1f / h).ToArray());

    // The pulse's note in each bar: E E C C E E F D-sharp.
    private static readonly int[] Roots = [40, 40, 36, 36, 40, 40, 41, 39];
    private static readonly float[] EighthLevels = [1f, 0.4f, 0.6f, 0.4f, 0.85f, 0.4f, 0.6f, 0.5f];

    // (bar, beat within the bar, note number, loudness)
    private static readonly (int Bar, double Beat, int Note, float Level)[] Motif =
    [
        (1, 0, 71, 0.8f), (1, 0.5, 72, 0.6f), (1, 1, 71, 0.6f), (1, 2, 67, 0.7f),
        (3, 0, 71, 0.8f), (3, 0.5, 72, 0.6f), (3, 1.5, 76, 0.7f), (3, 3, 75, 0.6f),
        (5, 0, 71, 0.8f), (5, 0.5, 72, 0.6f), (5, 1, 71, 0.6f), (5, 2, 67, 0.7f),
        (7, 0, 67, 0.7f), (7, 1, 66, 0.6f), (7, 2, 64, 0.7f), (7, 3, 63, 0.6f),
    ];

    public static float[] Create() =>
        MusicLoop.Mix(BeatsPerMinute, Roots.Length * BeatsPerBar, (0.3f, 0.85f, 0.45f), 0.5f, Drone, Rhythm, Bells);

    /// <summary>The eighth-note pulse on each bar's note, a heartbeat at the top of each bar and a tick on every beat.</summary>
    private static void Rhythm(LoopCanvas loop)
    {
        var eighthSeconds = 60f / BeatsPerMinute / 2f;
        var pulses = new NoteCache(hz => Voices.Pulse(SawWave, hz, eighthSeconds * 0.95f));
        for (var bar = 0; bar < Roots.Length; bar++)
            for (var e = 0; e < EighthsPerBar; e++)
                loop.Add(loop.At(bar * BeatsPerBar + e * 0.5), pulses[Roots[bar]], 0.45f * EighthLevels[e]);

        var heart = Voices.Thump(68f, 40f, 0.45f, 0.12f);
        var tick = Voices.Tick(new Noise(0x71C), 1900f, 0.03f);
        for (var b = 0; b < Roots.Length * BeatsPerBar; b++)
        {
            if (b % BeatsPerBar == 0)
            {
                loop.Add(loop.At(b), heart, 0.8f);
                loop.Add(loop.At(b + 0.3), heart, 0.55f);
            }
            loop.Add(loop.At(b), tick, 0.35f);
        }
    }

    private static void Bells(LoopCanvas loop)
    {
        var notes = new NoteCache(hz => Voices.Bell(hz, 2.6f, 3.5, 0.9f, 0.9f));
        notes.Prepare(Motif.Select(m => m.Note));
        foreach (var (bar, beat, note, level) in Motif)
            loop.Add(loop.At(bar * BeatsPerBar + beat), notes[note], 0.22f * level);
        loop.LowPass(3500f);
    }

    /// <summary>
    /// E in three octaves, each a pair a fraction of a hertz apart so it slowly churns, swelling twice
    /// a loop; an F above the low E fades in and out once a loop for a creeping dissonance.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Drone(LoopCanvas loop)
    {
        (double Hz, float Gain)[] voices =
        [
            .. Pair(loop, Pitch.Hz(28), 0.5f),
            .. Pair(loop, Pitch.Hz(40), 0.35f),
            .. Pair(loop, Pitch.Hz(47), 0.15f),
            (loop.Fit(Pitch.Hz(41)), 0f),
        ];
        var steps = voices.Select(v => Wavetable.StepFor(v.Hz)).ToArray();
        var phases = new uint[voices.Length];
        var creep = voices.Length - 1;
        uint swellAt = 0, riseAt = 0;
        uint swellStep = Wavetable.StepFor(loop.Hz(2)), riseStep = Wavetable.StepFor(loop.Hz(1));
        for (var i = 0; i < loop.Length; i++)
        {
            var sum = 0f;
            for (var v = 0; v < creep; v++)
                sum += voices[v].Gain * DroneWave.Next(ref phases[v], steps[v]);
            var swell = 0.75f + 0.25f * Sine.Next(ref swellAt, swellStep);
            var rise = 0.5f + 0.5f * Sine.Next(ref riseAt, riseStep);
            sum = sum * swell + 0.12f * rise * rise * DroneWave.Next(ref phases[creep], steps[creep]);
            loop.Samples[i] += 0.3f * sum;
        }
        loop.LowPass(520f);
    }

    private static (double Hz, float Gain)[] Pair(LoopCanvas loop, double hz, float gain)
    {
        var fitted = loop.Fit(hz);
        return [(fitted, gain), (fitted + loop.Hz(3), gain)];
    }
}
