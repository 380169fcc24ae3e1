/*
 * Checks that generated keys carry their time, never repeat and sort ordinally in the order they
 * were made. A FixedClock stands in for real time, so a test can hold it still or turn it back
 * between calls to Next. The last test uses the process-wide Shared generator instead, from
 * several threads at once.
 */
using LastShell.Realtime.Keys;

namespace LastShell.Realtime.Tests;

public sealed class PushKeyTests
{
    private static readonly DateTimeOffset Start = DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_123);

    [Fact]
    public void Keys_are_twenty_characters_of_the_alphabet_with_the_time_in_front()
    {
        var generator = new PushKeyGenerator(new FixedClock(Start));
        string key = generator.Next();

        Assert.Equal(20, key.Length);
        Assert.All(key, c => Assert.Contains(c, PushKeyGenerator.Alphabet));
        // Reads the first eight characters as base-64 digits, most significant first; at 6 bits
        // each they hold 48 bits of milliseconds.
        long millis = key[..8].Aggregate(0L, (value, c) => value * 64 + PushKeyGenerator.Alphabet.IndexOf(c));
        Assert.Equal(Start.ToUnixTimeMilliseconds(), millis);
    }

    [Fact]
    public void Keys_of_one_millisecond_increase_strictly()
    {
        // Thousands of keys in one millisecond make the random part carry over several positions.
        var generator = new PushKeyGenerator(new FixedClock(Start));
        string previous = generator.Next();
        for (int i = 0; i < 10_000; i++)
        {
            string next = generator.Next();
            Assert.True(string.CompareOrdinal(previous, next) < 0, $"{next} does not sort after {previous}");
            // The time part stays the same, so the increase must come from the other twelve
            // characters.
            Assert.Equal(previous[..8], next[..8]);
            previous = next;
        }
    }

    [Fact]
    public void Ordinal_order_is_creation_order_even_when_the_clock_stalls_or_goes_back()
    {
        var clock = new FixedClock(Start);
        var generator = new PushKeyGenerator(clock);
        var random = new Random(7);
        var created = new List<string>();
        for (int i = 0; i < 2_000; i++)
        {
            // The upper bound is exclusive, so each step is -3 to 3 milliseconds; the fixed seed
            // repeats the same steps on every run.
            clock.Now = clock.Now.AddMilliseconds(random.Next(-3, 4));
            created.Add(generator.Next());
        }

        var sorted = created.Order(StringComparer.Ordinal).ToList();

        Assert.Equal(created, sorted);
        // Equal neighbours would still pass the sort comparison, so uniqueness is checked
        // separately.
        Assert.Equal(created.Count, created.Distinct().Count());
    }

    [Fact]
    public void The_shared_generator_increases_across_threads()
    {
        var keys = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, 8, _ =>
        {
            string previous = "";
            for (int i = 0; i < 2_000; i++)
            {
                string key = PushKeyGenerator.Shared.Next();
                Assert.True(string.CompareOrdinal(previous, key) < 0);
                keys.Add(previous = key);
            }
        });

        // 8 loops of 2,000 keys: order is checked within each loop, uniqueness over all of them.
        Assert.Equal(16_000, keys.Distinct().Count());
    }
}
