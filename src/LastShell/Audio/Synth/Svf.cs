/*
 * Filters a signal one sample at a time. Tune turns cutoff and resonance into coefficients, and
 * each output method sends the sample through Run, which moves the two state values on. Call one
 * output method per sample, since a second call would advance the state again.
 */
using System.Runtime.CompilerServices;

namespace LastShell.Desktop.Audio.Synth;

/// <summary>
/// Two-pole state-variable filter (trapezoidal form), stable even when the cutoff
/// moves every sample, which the sweeps of the effects rely on.
/// </summary>
internal sealed class Svf
{
    private float _ic1, _ic2, _a1, _a2, _a3, _k;

    public Svf(float cutoffHz, float q) => Tune(cutoffHz, q);

    public void Tune(float cutoffHz, float q)
    {
        // The tangent below runs off to infinity at half the sample rate, so the cutoff stops at
        // 45% of it.
        var nyquistSafe = Math.Clamp(cutoffHz, 10f, SoundSynth.SampleRate * 0.45f);
        var g = MathF.Tan(MathF.PI * nyquistSafe / SoundSynth.SampleRate);
        _k = 1f / q;
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float LowPass(float x)
    {
        Run(x, out _, out var low);
        return low;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float BandPass(float x)
    {
        Run(x, out var band, out _);
        return band;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float HighPass(float x)
    {
        Run(x, out var band, out var low);
        return x - _k * band - low;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Run(float x, out float band, out float low)
    {
        var v3 = x - _ic2;
        band = _a1 * _ic1 + _a2 * v3;
        low = _ic2 + _a2 * _ic1 + _a3 * v3;
        // Tune leaves these two alone, so a sweep carries on from the current state.
        _ic1 = 2f * band - _ic1;
        _ic2 = 2f * low - _ic2;
    }
}
