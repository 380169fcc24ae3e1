/*
 * Checks through reflection that the physics methods marked for aggressive optimization can be
 * compiled ahead of their first call.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using LastShell.Engine.Physics;

namespace LastShell.Engine.Tests.Physics;

public class LiveStepCodeTests
{
    // It runs on a pool thread, where a throw would end the process: every marked method must compile.
    [Fact]
    public void Every_method_compiled_at_once_compiles_ahead_and_the_solver_is_among_them()
    {
        // Both names are looked up as strings, so renaming the type or the method breaks this test
        // at run time, not at build time.
        var prepare = typeof(Rigidbody).Assembly.GetType("LastShell.Engine.Physics.LiveStepCode")!.GetMethod("Prepare")!;
        int prepared = (int)prepare.Invoke(null, null)!;

        var marked = typeof(Rigidbody).Assembly.GetTypes()
            .Where(t => t.Namespace == typeof(Rigidbody).Namespace)
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(m => (m.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0)
            .Select(m => $"{m.DeclaringType!.Name}.{m.Name}")
            .ToList();
        // Prepare may count more methods than this search finds, but not fewer.
        Assert.True(prepared >= marked.Count, $"prepared {prepared} of {marked.Count} marked methods");
        // Naming methods that must be marked keeps the comparison above from passing on an empty
        // list.
        Assert.Contains("JointConstraint.SolvePosition", marked);
        Assert.Contains("PhysicsStep.Substep", marked);
        Assert.Contains("ContactSolver.SolveVelocity", marked);
    }
}
