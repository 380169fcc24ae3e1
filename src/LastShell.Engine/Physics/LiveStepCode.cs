using System.Reflection;
using System.Runtime.CompilerServices;

namespace LastShell.Engine.Physics;

/// <summary>
/// The methods a live step runs hundreds of times are compiled fully optimised at once
/// (<see cref="MethodImplOptions.AggressiveOptimization"/>): in the first tier they cost several times as much,
/// for as long as the runtime delays moving them up, and the arithmetic is the same in every tier. Such methods are
/// not compiled ahead of time, so the first world with a joint has them compiled on a pool thread, long before a
/// hit sets its bodies moving, rather than in the frame of that hit.
/// </summary>
internal static class LiveStepCode
{
    private static int _prepared;

    public static void PrepareInBackground()
    {
        if (Interlocked.Exchange(ref _prepared, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ => Prepare(), null);
    }

    /// <summary>Compiles every optimised-at-once method of the physics types now.</summary>
    public static int Prepare()
    {
        int count = 0;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in typeof(LiveStepCode).Assembly.GetTypes())
        {
            if (type.Namespace != typeof(LiveStepCode).Namespace || type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if ((method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) == 0) continue;
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
                count++;
            }
        }
        return count;
    }
}
