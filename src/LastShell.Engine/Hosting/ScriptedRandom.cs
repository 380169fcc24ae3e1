/*
 * Plays back queued integers for range draws and hands over to a seeded generator once the queue
 * is empty.
 */
using LastShell.Engine.Core;

namespace LastShell.Engine.Hosting;

/// <summary>Returns the scripted integers first, in order, then draws from a seeded source.</summary>
public sealed class ScriptedRandom(int seed = 1) : IRandomSource
{
    private readonly Queue<int> _script = new();
    private readonly SeededRandom _fallback = new(seed);

    public ScriptedRandom Then(params int[] values)
    {
        foreach (var v in values) _script.Enqueue(v);
        return this;
    }

    public int Remaining => _script.Count;

    public int Range(int minInclusive, int maxInclusive)
    {
        if (!_script.TryDequeue(out var v)) return _fallback.Range(minInclusive, maxInclusive);
        // An unfitting value throws instead of being clamped, and is already dequeued by then: a
        // queued 7 fails Range(1, 6).
        if (v < minInclusive || v > maxInclusive)
            throw new InvalidOperationException($"scripted draw {v} is outside {minInclusive}..{maxInclusive}");
        return v;
    }

    public float Value() => _fallback.Value();
}
