/*
 * Measures the synthesized clips sample by sample: names, levels, lengths, loop seams, pitch
 * movement, repeatability and the 16-bit form kept for playing. xUnit creates one SoundBankFixture
 * for the class and passes it to the constructor for each test, so the tests share its clips and
 * must not write to their sample arrays. The private helpers Rms and CrossingsPerSample, with
 * SoundMeasures.Dbfs, turn samples into the figures that are compared.
 */
using LastShell.Desktop.Audio;

namespace LastShell.EndToEnd.Tests.Sounds;

public sealed class SoundBankTests(SoundBankFixture bank) : IClassFixture<SoundBankFixture>
{
    [Fact]
    public void Holds_each_name_once_and_loops_only_the_music_and_the_room()
    {
        // Sorting both sides makes the bank's order irrelevant, while a missing, extra or repeated
        // name still breaks the match.
        Assert.Equal(SoundBankFixture.Names.Order(), bank.Sounds.Select(s => s.Name).Order());
        Assert.Equal(["game", "menu", "room"], bank.Sounds.Where(s => s.Loop).Select(s => s.Name).Order());
        Assert.All(bank.Sounds, s =>
        {
            Assert.Equal(s.Name, s.Clip.Name);
            Assert.Equal(SoundSynth.SampleRate, s.Clip.SampleRate);
        });
    }

    [Theory]
    [MemberData(nameof(SoundBankFixture.AllNames), MemberType = typeof(SoundBankFixture))]
    public void Is_audible_unclipped_and_of_a_sensible_length(string name)
    {
        var (_, loop, clip) = bank[name];
        var samples = clip.Samples;

        if (loop) Assert.InRange(clip.Duration, 20.0, 60.0);
        else Assert.InRange(clip.Duration, 0.1, 2.5);
        // Nothing peaks above -1 dBFS, and so nothing reaches full scale.
        var peak = samples.Max(MathF.Abs);
        // A level of -1 dBFS is 10^(-1/20), about 0.891, so the peak has to lie between 0.05 and
        // that.
        Assert.True(peak > 0.05f && SoundMeasures.Dbfs(peak) <= -1.0, $"peak {peak} ({SoundMeasures.Dbfs(peak):0.00} dBFS)");
        Assert.True(Rms(samples) > 0.01, $"rms {Rms(samples)}");
        if (!loop)
        {
            // A one-shot that starts or stops away from zero clicks.
            Assert.InRange(samples[0], -0.01f, 0.01f);
            Assert.InRange(samples[^1], -0.01f, 0.01f);
        }
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("game")]
    [InlineData("room")]
    public void Loops_without_a_click_and_stay_mellow(string name)
    {
        var s = bank[name].Clip.Samples;
        // steps[k] is s[k + 1] - s[k], so there is one step fewer than samples, and one bend fewer
        // than steps.
        var steps = Enumerable.Range(1, s.Length - 1).Select(i => (double)s[i] - s[i - 1]).ToArray();
        var bends = Enumerable.Range(1, steps.Length - 1).Select(i => steps[i] - steps[i - 1]).ToArray();

        // The seam, last sample to first, must look like any other pair of neighbours: in value and in slope.
        var seamStep = (double)s[0] - s[^1];
        // The slope across the seam is set against the last slope inside the clip, steps[^1].
        var seamBend = seamStep - steps[^1];
        Assert.True(Math.Abs(seamStep) <= 3 * Rms(steps), $"seam step {seamStep:0.0000}, typical {Rms(steps):0.0000}");
        Assert.True(Math.Abs(seamBend) <= 3 * Rms(bends), $"seam bend {seamBend:0.00000}, typical {Rms(bends):0.00000}");

        // The sample-to-sample movement tells the weight of the highs: a sine of f Hz gives 2πf/44100 of its level.
        var roughHz = Rms(steps) / Rms(s) * SoundSynth.SampleRate / (2 * Math.PI);
        // At 44100 samples a second, 1200 Hz corresponds to steps with an RMS of about 0.17 of the
        // samples' own.
        Assert.True(roughHz < 1200, $"rough frequency {roughHz:0} Hz");
    }

    [Theory]
    [InlineData("gainHeart", true)]
    [InlineData("open", true)]
    [InlineData("loseHeart", false)]
    [InlineData("close", false)]
    public void Tones_move_in_pitch_the_way_their_name_says(string name, bool rises)
    {
        var s = bank[name].Clip.Samples;
        var third = s.Length / 3;
        // The first and last thirds are compared and the middle is skipped: of 10 samples, 0 to 2
        // and 7 to 9 count.
        var early = CrossingsPerSample(s.AsSpan(0, third));
        var late = CrossingsPerSample(s.AsSpan(s.Length - third));
        Assert.True(rises ? late > early * 1.2 : early > late * 1.2, $"crossings early {early:0.0000}, late {late:0.0000}");
    }

    [Fact]
    public void Is_the_same_on_every_run()
    {
        var again = SoundSynth.CreateAll();
        // The comparison is exact, without a tolerance, so unseeded noise in the synthesis would
        // fail here.
        Assert.All(again, s => Assert.True(s.Clip.Samples.AsSpan().SequenceEqual(bank[s.Name].Clip.Samples), s.Name));
    }

    [Fact]
    public void Is_kept_for_playing_as_the_16_bit_samples_the_device_was_fed_from_the_floats_and_no_copy_of_them()
    {
        var played = SoundSynth.CreateForPlaying();

        Assert.All(played, s =>
        {
            var floats = bank[s.Name].Clip;
            Assert.Equal((floats.Name, floats.SampleRate, floats.Length, floats.Duration), (s.Clip.Name, s.Clip.SampleRate, s.Clip.Length, s.Clip.Duration));
            // The throw shows that a clip made for playing no longer offers its floats.
            Assert.Throws<InvalidOperationException>(() => s.Clip.Samples);
            var fed = floats.Samples.Select(x => (short)Math.Clamp(MathF.Round(x * short.MaxValue), short.MinValue, short.MaxValue)).ToArray();
            Assert.True(fed.AsSpan().SequenceEqual(s.Clip.Pcm16), s.Name);
            // Same compares references: the forward samples must be the clip's own array. A clip
            // that still has floats is converted instead, to equal values.
            Assert.Same(s.Clip.Pcm16, new ClipSamples(s.Clip).Forwards);
            Assert.True(fed.AsSpan().SequenceEqual(new ClipSamples(floats).Forwards), s.Name);
        });
    }

    /// <summary>
    /// An empty collection gives 0/0, which is NaN and fails the comparisons above.
    /// </summary>
    private static double Rms(IReadOnlyCollection<double> values) => Math.Sqrt(values.Sum(v => v * v) / values.Count);

    private static double Rms(float[] values) => Rms(values.Select(v => (double)v).ToArray());

    /// <summary>
    /// Counts sign changes as a rough measure of pitch, with zero taken as non-negative: 0.1, -0.1,
    /// 0, 0.2 has two changes in four samples, so 0.5.
    /// </summary>
    private static double CrossingsPerSample(ReadOnlySpan<float> s)
    {
        var crossings = 0;
        for (var i = 1; i < s.Length; i++)
            if (s[i - 1] < 0 != s[i] < 0) crossings++;
        return crossings / (double)s.Length;
    }
}
