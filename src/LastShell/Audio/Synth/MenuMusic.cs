namespace LastShell.Desktop.Audio.Synth;

/// <summary>
/// The menu's bed: slow, calm and a little sad. Four chords of two bars each at 72 beats a minute
/// (26.7 s), a warm pad that breathes, a round bass and a sparse electric-piano figure, in a room.
/// </summary>
internal static class MenuMusic
{
    private const int BeatsPerMinute = 72;
    private const int BeatsPerBar = 4;
    private const int BarsPerChord = 2;
    private const int EighthsPerBar = 8;

    private static readonly Wavetable Sine = new(1f);
    private static readonly Wavetable PadWave = new(1f, 0.45f, 0.22f, 0.1f, 0.05f);

    private sealed record Chord(int Bass, int[] Pad, int[] Figure);

    // D minor, B-flat major 7, F major 7, A minor 7: note numbers of bass, pad voices, figure tones.
    private static readonly Chord[] Progression =
    [
        new(38, [50, 57, 65, 69], [62, 69, 72, 74, 77]),
        new(34, [46, 53, 62, 69], [58, 65, 69, 70, 74]),
        new(41, [53, 60, 64, 69], [60, 65, 69, 72, 76]),
        new(33, [52, 57, 60, 67], [57, 64, 67, 69, 72]),
    ];

    // The figure of each bar of a chord: (eighth of the bar, figure tone, loudness).
    private static readonly (int Eighth, int Tone, float Level)[][] Figures =
    [
        [(0, 0, 0.8f), (2, 2, 0.5f), (3, 1, 0.45f), (5, 3, 0.6f), (6, 2, 0.4f)],
        [(0, 1, 0.6f), (3, 3, 0.5f), (4, 4, 0.55f), (6, 2, 0.4f), (7, 1, 0.3f)],
    ];

    public static float[] Create() =>
        MusicLoop.Mix(BeatsPerMinute, Progression.Length * BarsPerChord * BeatsPerBar, (0.4f, 0.86f, 0.4f), 0.45f, Pad, Keys, Bass);

    private static void Pad(LoopCanvas pad)
    {
        var chordSeconds = BarsPerChord * BeatsPerBar * 60f / BeatsPerMinute;
        var notes = new NoteCache(hz => Voices.Pad(PadWave, hz, chordSeconds - 1f, 1.6f, 2.6f));
        notes.Prepare(Progression.SelectMany(chord => chord.Pad));
        for (var c = 0; c < Progression.Length; c++)
            foreach (var note in Progression[c].Pad)
                pad.Add(pad.At(ChordStart(c)), notes[note], 0.3f);

        pad.LowPass(1600f);
        uint breathAt = 0, breathStep = Wavetable.StepFor(pad.Hz(4));
        for (var i = 0; i < pad.Length; i++)
            pad.Samples[i] *= 0.8f + 0.2f * Sine.Next(ref breathAt, breathStep);
    }

    private static void Keys(LoopCanvas keys)
    {
        var notes = new NoteCache(hz => Voices.Bell(hz, 2.4f, 1.0, 1.1f, 0.8f));
        notes.Prepare(Progression.SelectMany(chord => chord.Figure));
        for (var c = 0; c < Progression.Length; c++)
            for (var bar = 0; bar < BarsPerChord; bar++)
                foreach (var (eighth, tone, level) in Figures[bar])
                {
                    var beat = ChordStart(c) + bar * BeatsPerBar + eighth * (double)BeatsPerBar / EighthsPerBar;
                    keys.Add(keys.At(beat), notes[Progression[c].Figure[tone]], 0.3f * level);
                }
        keys.LowPass(3200f);
    }

    private static void Bass(LoopCanvas bass)
    {
        var notes = new NoteCache(hz => Voices.Bass(hz, 3.4f, 1.4f));
        notes.Prepare(Progression.Select(chord => chord.Bass));
        for (var c = 0; c < Progression.Length; c++)
            for (var bar = 0; bar < BarsPerChord; bar++)
                bass.Add(bass.At(ChordStart(c) + bar * BeatsPerBar), notes[Progression[c].Bass], bar == 0 ? 0.6f : 0.45f);
    }

    private static int ChordStart(int chord) => chord * BarsPerChord * BeatsPerBar;
}
