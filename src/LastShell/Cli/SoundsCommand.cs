/*
 * Synthesizes each sound of the bank, writes it as a WAV file into the chosen folder and prints
 * one line of measurements for it. The folder is created first, and Describe computes the figures
 * from the same clip that was written.
 */
using System.CommandLine;
using System.Globalization;
using LastShell.Desktop.Audio;
using LastShell.Engine.Audio;

namespace LastShell.Desktop.Cli;

/// <summary>"sounds --out DIR": writes the synthesized sound bank as WAV files, to listen to or inspect.</summary>
public static class SoundsCommand
{
    public static Command Create()
    {
        var outDir = new Option<DirectoryInfo>("--out")
        {
            Description = "Folder to write {name}.wav into (created if missing)",
            Required = true,
        };
        var command = new Command("sounds", "Synthesize the game's sounds and write each as a WAV file") { outDir };
        command.SetAction(parse =>
        {
            var dir = parse.GetRequiredValue(outDir);
            // Does nothing when the folder exists, so the command can be repeated on the same one.
            dir.Create();
            var output = parse.InvocationConfiguration.Output;
            foreach (var (name, loop, clip) in SoundSynth.CreateAll())
            {
                WavWriter.Write(Path.Combine(dir.FullName, name + ".wav"), clip);
                output.WriteLine(Describe(name, loop, clip));
            }
            return 0;
        });
        return command;
    }

    private static string Describe(string name, bool loop, AudioClip clip)
    {
        // Peak is the largest absolute sample and rms the root of the mean square: samples 0.5 and
        // -0.5 give 0.5 for both. The sum is kept in double so that many small squares are not
        // lost to rounding.
        var peak = 0f;
        var energy = 0.0;
        foreach (var s in clip.Samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }
        // The divisor is at least 1, so a clip without samples prints 0 rather than NaN.
        var rms = Math.Sqrt(energy / Math.Max(1, clip.Samples.Length));
        return string.Create(CultureInfo.InvariantCulture,
            $"{name + ".wav",-14} {clip.Duration,7:0.000} s  peak {peak:0.000}  rms {rms:0.000}{(loop ? "  loop" : "")}");
    }
}
