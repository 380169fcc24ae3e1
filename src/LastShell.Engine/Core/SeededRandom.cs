/*
 * Draws repeatable numbers: one seed and one call order give one sequence.
 */
namespace LastShell.Engine.Core;

public sealed class SeededRandom : IRandomSource
{
    private readonly Random _random;

    public SeededRandom(int seed) => _random = new Random(seed);

    public int Range(int minInclusive, int maxInclusive)
    {
        if (maxInclusive < minInclusive) return minInclusive;
        // Long arithmetic lets the upper bound be int.MaxValue without overflow.
        return (int)_random.NextInt64(minInclusive, (long)maxInclusive + 1);
    }

    public float Value() => _random.NextSingle();
}
