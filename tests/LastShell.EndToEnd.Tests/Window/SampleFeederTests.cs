/*
 * Checks how a clip of samples is handed out in buffers of a fixed size while it loops, runs out
 * or is turned round. Each test starts a feeder on the same five samples and fills several buffers
 * in a row, relying on the feeder to keep its place between calls.
 */
using LastShell.Desktop.Audio;

namespace LastShell.EndToEnd.Tests.Window;

public sealed class SampleFeederTests
{
    private static readonly short[] Clip = [1, 2, 3, 4, 5];

    private static List<short[]> Chunks(SampleFeeder feeder, int size, int count)
    {
        var chunks = new List<short[]>();
        for (int i = 0; i < count; i++)
        {
            var chunk = new short[size];
            feeder.Fill(chunk);
            chunks.Add(chunk);
        }
        return chunks;
    }

    [Fact]
    public void A_looping_clip_runs_on_across_chunks_without_a_gap_or_a_repeat()
    {
        var feeder = new SampleFeeder { Loop = true };
        feeder.Start(Clip);

        // Chunks of 3 do not divide a clip of 5, so the second one crosses the seam and must read
        // 4, 5, 1.
        var all = Chunks(feeder, 3, 5).SelectMany(c => c).ToArray();

        Assert.Equal(Enumerable.Range(0, 15).Select(i => (short)(i % 5 + 1)), all);
        Assert.False(feeder.Ended);
    }

    [Fact]
    public void A_clip_that_does_not_loop_is_padded_with_silence_and_then_ends()
    {
        var feeder = new SampleFeeder();
        feeder.Start(Clip);
        var first = new short[4];
        var second = new short[4];
        var third = new short[4];

        Assert.Equal(4, feeder.Fill(first));
        // The result counts the clip's samples, not the buffer's length: one is left, and the
        // other three places are silence. The feeder has ended as soon as this fill runs short.
        Assert.Equal(1, feeder.Fill(second));
        Assert.True(feeder.Ended);
        Assert.Equal(0, feeder.Fill(third));
        Assert.Equal(new short[] { 1, 2, 3, 4, 5, 0, 0, 0, 0, 0, 0, 0 }, first.Concat(second).Concat(third));
    }

    [Fact]
    public void Turning_round_mid_clip_continues_backwards_from_the_same_sample()
    {
        var feeder = new SampleFeeder();
        feeder.Start(Clip);
        var played = new short[2];
        feeder.Fill(played);

        // The reversed clip is 5, 4, 3, 2, 1. With two samples played, the feeder goes on at index
        // 5 - 2 = 3, so 2 sounds again, then 1, then silence.
        feeder.Mirror(Clip.Reverse().ToArray());
        var rest = new short[3];
        feeder.Fill(rest);

        Assert.Equal(new short[] { 1, 2, 2, 1, 0 }, played.Concat(rest));
    }
}
