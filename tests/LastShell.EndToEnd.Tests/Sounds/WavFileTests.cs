/*
 * Checks the WAV files that WavWriter and the sounds command produce by reading them back byte for
 * byte. The command is parsed and invoked inside the test process, with string writers in place of
 * the console. The nested Wav record parses a file and asserts its layout on the way, so a
 * malformed header fails inside Wav.Read before the test compares any values.
 */
using System.CommandLine;
using System.Text;
using System.Text.RegularExpressions;
using LastShell.Desktop.Audio;
using LastShell.Desktop.Cli;
using LastShell.Engine.Audio;

namespace LastShell.EndToEnd.Tests.Sounds;

public sealed class WavFileTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so no test finds files written by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("lastshell-sounds-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Writer_saves_sixteen_bit_mono_pcm_with_sizes_that_match_the_data()
    {
        var path = Path.Combine(_dir, "tone.wav");
        // The last sample, 2, lies beyond full scale to show that the writer clamps it instead of
        // letting it wrap.
        WavWriter.Write(path, new AudioClip("tone", [0f, 0.25f, -0.25f, 1f, -1f, 2f], 22050));

        var wav = Wav.Read(path);
        Assert.Equal(new Wav.Format(1, 1, 22050, 44100, 2, 16), wav.Fmt);
        // The RIFF size leaves out its own four bytes and the tag before it: 44 header bytes and
        // 12 of data make 56, so 48 is stored.
        Assert.Equal(new FileInfo(path).Length - 8, wav.RiffSize);
        // Scaling is by 32767 with rounding: 0.25 gives 8191.75 and so 8192, and -1 gives -32767.
        Assert.Equal([0, 8192, -8192, 32767, -32767, 32767], wav.Samples);
    }

    [Fact]
    public void Sounds_command_writes_each_sound_and_prints_a_line_for_it()
    {
        var output = new StringWriter();
        var exit = SoundsCommand.Create().Parse(["--out", _dir]).Invoke(new InvocationConfiguration { Output = output });

        Assert.Equal(0, exit);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(SoundBankFixture.Names.Length, lines.Length);
        foreach (var name in SoundBankFixture.Names)
        {
            var path = Path.Combine(_dir, name + ".wav");
            var wav = Wav.Read(path);
            Assert.Equal(new Wav.Format(1, 1, SoundSynth.SampleRate, 2 * SoundSynth.SampleRate, 2, 16), wav.Fmt);
            Assert.Equal(new FileInfo(path).Length - 8, wav.RiffSize);
            Assert.NotEmpty(wav.Samples);
            // Together with the line count, one match per name rules out stray lines. The pattern
            // accepts the loop mark on any sound but does not check where it belongs.
            Assert.Single(lines, l => Regex.IsMatch(l, $@"^{name}\.wav +\d+\.\d{{3}} s +peak 0\.\d{{3}} +rms 0\.\d{{3}}( +loop)?$"));
        }
    }

    [Fact]
    public void Sounds_command_without_an_output_folder_fails()
    {
        var errors = new StringWriter();
        var exit = SoundsCommand.Create().Parse([]).Invoke(new InvocationConfiguration { Output = new StringWriter(), Error = errors });

        Assert.NotEqual(0, exit);
        Assert.Contains("--out", errors.ToString());
    }

    /// <summary>A strict reader of the one layout we write: RIFF, a 16-byte "fmt " chunk, then "data".</summary>
    private sealed record Wav(long RiffSize, Wav.Format Fmt, short[] Samples)
    {
        public sealed record Format(short Encoding, short Channels, int SampleRate, int ByteRate, short BlockAlign, short Bits);

        public static Wav Read(string path)
        {
            using var reader = new BinaryReader(File.OpenRead(path));
            Assert.Equal("RIFF", Tag(reader));
            var riffSize = reader.ReadUInt32();
            Assert.Equal("WAVE", Tag(reader));
            Assert.Equal("fmt ", Tag(reader));
            Assert.Equal(16u, reader.ReadUInt32());
            // C# evaluates arguments from left to right, so these reads follow the order of the
            // fields in the file; reordering Format's parameters would misread it.
            var format = new Format(reader.ReadInt16(), reader.ReadInt16(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt16(), reader.ReadInt16());
            Assert.Equal("data", Tag(reader));
            var dataSize = reader.ReadUInt32();
            // The position is now just past the size field, so the data must run exactly to the
            // end of the file.
            Assert.Equal(reader.BaseStream.Length - reader.BaseStream.Position, dataSize);
            var samples = new short[dataSize / 2];
            for (var i = 0; i < samples.Length; i++)
                samples[i] = reader.ReadInt16();
            return new Wav(riffSize, format, samples);
        }

        /// <summary>
        /// At the end of the file ReadBytes returns fewer bytes, and the short tag then fails its
        /// comparison.
        /// </summary>
        private static string Tag(BinaryReader reader) => Encoding.ASCII.GetString(reader.ReadBytes(4));
    }
}
