namespace LastShell.Desktop.Audio.Synth;

/// <summary>Note numbers of the equal-tempered scale (69 = A above middle C, 440 Hz).</summary>
internal static class Pitch
{
    public static double Hz(int note) => 440.0 * Math.Pow(2.0, (note - 69) / 12.0);
}
