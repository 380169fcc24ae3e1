using System.Collections;
using LastShell.Engine.Core;

namespace LastShell.Engine.Routines;

/// <summary>Handle of a running routine; yield it to wait for the routine's end, or stop it.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    internal Component Owner { get; }
    internal Stack<IEnumerator> Stack { get; } = new();
    internal object? Wait { get; set; }
    internal double ResumeAt { get; set; }
    internal long WaitFrame { get; set; }
    public bool IsRunning { get; internal set; } = true;
}
