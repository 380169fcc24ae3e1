/*
 * Each check returns its argument or throws, so a setter can validate and assign in one expression
 * and keeps its old value on failure.
 */
using System.Numerics;

namespace LastShell.Engine.Physics;

/// <summary>Argument checks that keep non-finite numbers out of the simulation.</summary>
internal static class Require
{
    public static float Finite(float value, string name) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, "must be a finite number");

    /// <summary>
    /// Finite runs first, rejecting NaN and infinity; zero passes.
    /// </summary>
    public static float NonNegative(float value, string name) =>
        Finite(value, name) >= 0 ? value : throw new ArgumentOutOfRangeException(name, value, "must not be negative");

    /// <summary>
    /// Zero fails too, which matters for Mass, a divisor.
    /// </summary>
    public static float Positive(float value, string name) =>
        Finite(value, name) > 0 ? value : throw new ArgumentOutOfRangeException(name, value, "must be positive");

    public static Vector3 Finite(Vector3 value, string name) =>
        Geometry.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, "must be finite");
}
