/*
 * Drives iterators step by step. Start runs a routine up to its first wait at once, and Tick
 * resumes those whose wait is over. Both go through Advance, which works on the handle's stack of
 * nested iterators and records the next wait. Stopping only clears IsRunning; the end of Tick
 * drops ended handles from the list.
 */
using System.Collections;
using LastShell.Engine.Core;
using LastShell.Engine.Logging;

namespace LastShell.Engine.Routines;

/// <summary>Runs timed routines once per frame. A wait yielded in one frame is first looked at in the next.</summary>
public sealed class RoutineScheduler
{
    private const double Epsilon = 1e-6;
    private readonly World _world;
    private readonly List<Coroutine> _running = new();

    internal RoutineScheduler(World world) => _world = world;

    public int Count => _running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var handle = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"routine not started: {owner.GameObject.Name} is inactive");
            handle.IsRunning = false;
            return handle;
        }
        // Listed before its first step, so a StopAll made from within that step reaches it.
        _running.Add(handle);
        Advance(handle);
        return handle;
    }

    internal void Stop(Coroutine handle) => handle.IsRunning = false;

    internal void StopAll(Component owner)
    {
        foreach (var c in _running)
            if (c.Owner == owner) c.IsRunning = false;
    }

    internal void Tick()
    {
        // Routines started during this loop are appended past count; Start has already given them
        // their first step, so they wait for the next Tick.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _running[i];
            if (!c.IsRunning) continue;
            if (c.Owner.IsDestroyed || !c.Owner.GameObject.ActiveInHierarchy) { c.IsRunning = false; continue; }
            if (c.WaitFrame >= _world.FrameCount || !Ready(c)) continue;
            Advance(c);
        }
        _running.RemoveAll(c => !c.IsRunning);
    }

    /// <summary>
    /// A yielded object without a case of its own waits just until the next frame, as null does.
    /// Waiting on a Coroutine also ends when that one was stopped or threw.
    /// </summary>
    private bool Ready(Coroutine c) => c.Wait switch
    {
        null => true,
        WaitForSeconds => _world.GameTime >= c.ResumeAt - Epsilon,
        WaitForSecondsRealtime => _world.RealTime >= c.ResumeAt - Epsilon,
        WaitUntil w => Test(c, w),
        Coroutine other => !other.IsRunning,
        _ => true,
    };

    private static bool Test(Coroutine c, WaitUntil w)
    {
        try { return w.Condition(); }
        catch (Exception e)
        {
            Log.Exception(e, $"wait condition of {c.Owner.GetType().Name}");
            c.IsRunning = false;
            return false;
        }
    }

    private void Advance(Coroutine c)
    {
        while (c.IsRunning)
        {
            var top = c.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"routine of {c.Owner.GetType().Name} on {c.Owner.GameObject.Name}");
                c.IsRunning = false;
                return;
            }
            if (!c.IsRunning) return;
            if (!moved)
            {
                c.Stack.Pop();
                if (c.Stack.Count == 0) { c.IsRunning = false; return; }
                continue;
            }
            var yielded = top.Current;
            // A nested iterator starts in this same frame. The outer one stays beneath it on the
            // stack and goes on as soon as the nested one is popped.
            if (yielded is IEnumerator nested) { c.Stack.Push(nested); continue; }
            c.Wait = yielded;
            c.WaitFrame = _world.FrameCount;
            // The deadline is fixed at the yield: 0.5 seconds yielded at game time 5 gives 5.5.
            c.ResumeAt = yielded switch
            {
                WaitForSeconds w => _world.GameTime + w.Seconds,
                WaitForSecondsRealtime r => _world.RealTime + r.Seconds,
                _ => 0,
            };
            return;
        }
    }
}
