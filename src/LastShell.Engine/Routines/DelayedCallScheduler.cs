/*
 * Keeps a list of calls to make later, each with its due time and the frame it was asked for.
 * Schedule looks the method up at once, and Tick drops and invokes the calls that have come due,
 * earliest first. Cancel and IsPending match entries by owner and name.
 */
using System.Reflection;
using LastShell.Engine.Core;
using LastShell.Engine.Logging;

namespace LastShell.Engine.Routines;

/// <summary>Calls of a component's method by name after a delay in game time.</summary>
public sealed class DelayedCallScheduler
{
    private const double Epsilon = 1e-6;
    private const BindingFlags Methods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private readonly World _world;
    private readonly List<Entry> _pending = new();

    internal DelayedCallScheduler(World world) => _world = world;

    public int Count => _pending.Count;

    internal void Schedule(Component owner, string methodName, float delay)
    {
        var method = FindMethod(owner.GetType(), methodName);
        if (method is null)
        {
            Log.Warning($"no method '{methodName}' on {owner.GetType().Name} to call later");
            return;
        }
        _pending.Add(new Entry(owner, methodName, method, _world.GameTime + delay, _world.FrameCount));
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            // Reflection on a derived type does not return the private methods of its base
            // classes, so each level is searched by itself, most derived first. Only a method
            // without parameters matches.
            var m = t.GetMethod(name, Methods | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }

    internal void Cancel(Component owner, string? methodName) =>
        _pending.RemoveAll(e => e.Owner == owner && (methodName is null || e.Name == methodName));

    internal bool IsPending(Component owner, string methodName) =>
        _pending.Exists(e => e.Owner == owner && e.Name == methodName);

    /// <summary>Calls what is due; a frame in which nothing is due allocates nothing.</summary>
    internal void Tick()
    {
        if (!AnyDue()) return;
        var due = _pending.FindAll(IsDue);
        due.Sort((a, b) => a.DueAt.CompareTo(b.DueAt));
        foreach (var e in due)
        {
            // Remove fails when an earlier call in this loop has cancelled this one. Taking the
            // entry out before invoking lets the method schedule itself again.
            if (!_pending.Remove(e) || e.Owner.IsDestroyed) continue;
            Lifecycle.Guard(e.Owner, () => e.Method.Invoke(e.Owner, null));
        }
    }

    private bool AnyDue()
    {
        foreach (var e in _pending)
            if (IsDue(e)) return true;
        return false;
    }

    /// <summary>
    /// The frame test holds back even a delay of 0: asked for in frame 10, it runs in frame 11 at
    /// the earliest. Epsilon absorbs rounding in the due time.
    /// </summary>
    private bool IsDue(Entry e) => e.Frame < _world.FrameCount && _world.GameTime >= e.DueAt - Epsilon;

    private sealed record Entry(Component Owner, string Name, MethodInfo Method, double DueAt, long Frame);
}
