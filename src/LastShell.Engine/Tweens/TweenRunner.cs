/*
 * Add stops a running tween of the same kind on the same key and lists the new one; Tick advances
 * the running ones and then removes those that have ended.
 */
using LastShell.Engine.Core;

namespace LastShell.Engine.Tweens;

/// <summary>Advances every running tween once per frame against its clock.</summary>
public sealed class TweenRunner
{
    private readonly World _world;
    private readonly List<TweenHandle> _running = new();

    internal TweenRunner(World world) => _world = world;

    public int Count => _running.Count;

    internal TweenHandle Add(object key, TweenKind kind, float duration, Action<TweenHandle> begin, Action<float> apply, Func<bool> targetGone)
    {
        // Only flagged, not removed, so an Add made from inside Tick's loop does not shift its
        // indexes.
        foreach (var t in _running)
            if (t.IsRunning && t.Kind == kind && ReferenceEquals(t.Key, key)) t.IsRunning = false;
        // Both clocks are read because SetUpdate can choose real time after the tween is made.
        var handle = new TweenHandle(key, kind, duration, _world.GameTime, _world.RealTime, begin, apply, targetGone);
        _running.Add(handle);
        return handle;
    }

    internal void Tick()
    {
        // A tween added during this loop lies past count and is first applied in the next Tick.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _running[i];
            if (!t.IsRunning) continue;
            // Checked before Advance, so the tween's callbacks are not run on a target that is
            // gone.
            if (t.TargetGone()) { t.IsRunning = false; continue; }
            if (!t.Advance(_world.GameTime, _world.RealTime)) t.IsRunning = false;
        }
        _running.RemoveAll(t => !t.IsRunning);
    }

    /// <summary>Whether a tween of this kind is running on the object.</summary>
    public bool IsTweening(object key, TweenKind kind) =>
        _running.Exists(t => t.IsRunning && t.Kind == kind && ReferenceEquals(t.Key, key));
}
