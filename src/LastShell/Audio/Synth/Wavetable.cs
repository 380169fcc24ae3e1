using System.Runtime.CompilerServices;

namespace LastShell.Desktop.Audio.Synth;

/// <summary>
/// One cycle of a waveform built from harmonic amplitudes, read by a 32-bit phase that wraps by
/// itself once a cycle: far cheaper per sample than summing sines.
/// </summary>
internal sealed class Wavetable
{
    private const int IndexBits = 12;
    private const int Size = 1 << IndexBits;
    private const int FractionBits = 32 - IndexBits;
    private const float FractionScale = 1f / (1 << FractionBits);
    private const double PhasePerCycle = 4294967296.0;
    private readonly float[] _table = new float[Size + 1];

    /// <param name="harmonics">Amplitude of the 1st, 2nd, 3rd ... harmonic.</param>
    public Wavetable(params float[] harmonics)
    {
        for (var i = 0; i <= Size; i++)
        {
            var sum = 0.0;
            for (var h = 0; h < harmonics.Length; h++)
                sum += harmonics[h] * Math.Sin(2.0 * Math.PI * (h + 1) * i / Size);
            _table[i] = (float)sum;
        }
        var peak = _table.Max(MathF.Abs);
        for (var i = 0; i <= Size; i++)
            _table[i] /= peak;
    }

    /// <summary>How far the phase of a tone of <paramref name="hz"/> moves each sample.</summary>
    public static uint StepFor(double hz) => Cycles(hz / SoundSynth.SampleRate);

    /// <summary>A phase offset of <paramref name="cycles"/> (any sign; whole cycles drop out).</summary>
    public static uint Cycles(double cycles) => unchecked((uint)(long)Math.Round((cycles - Math.Floor(cycles)) * PhasePerCycle));

    /// <summary>An oscillator's next sample: reads at <paramref name="phase"/>, then advances it by <paramref name="step"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(ref uint phase, uint step)
    {
        var sample = At(phase);
        unchecked { phase += step; }
        return sample;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float At(uint phase)
    {
        var index = (int)(phase >> FractionBits);
        var fraction = (phase & ((1u << FractionBits) - 1)) * FractionScale;
        var table = _table;
        return table[index] + (table[index + 1] - table[index]) * fraction;
    }
}
