using System.Numerics;
using LastShell.Engine.Core;
using LastShell.Engine.Rendering;

namespace LastShell.Engine.Tweens;

/// <summary>Moves, turns, scales, shakes and recolours objects over time. Start values are read when a tween begins.</summary>
public static class Tween
{
    private static TweenRunner Runner => World.Running.Tweens;

    /// <summary>Moves the world position (or, with <paramref name="local"/>, the local position) to a point.</summary>
    public static TweenHandle Move(GameObject target, Vector3 to, float duration, bool local = false)
    {
        var t = target.Transform;
        Vector3 from = default;
        return Runner.Add(target, TweenKind.Move, duration,
            _ => from = local ? t.LocalPosition : t.Position,
            f =>
            {
                var p = Vector3.Lerp(from, to, f);
                if (local) t.LocalPosition = p; else t.Position = p;
            },
            () => target.IsDestroyed);
    }

    public static TweenHandle MoveLocal(GameObject target, Vector3 to, float duration) => Move(target, to, duration, local: true);

    /// <summary>Turns the world rotation to Euler angles in degrees, along the shortest arc.</summary>
    public static TweenHandle Rotate(GameObject target, Vector3 toEuler, float duration)
    {
        var t = target.Transform;
        var to = Rotation.FromEuler(toEuler);
        Quaternion from = Quaternion.Identity;
        return Runner.Add(target, TweenKind.Rotate, duration,
            _ => from = t.Rotation,
            f => t.Rotation = f >= 1f ? to : Quaternion.Slerp(from, to, f),
            () => target.IsDestroyed);
    }

    public static TweenHandle Scale(GameObject target, Vector3 to, float duration)
    {
        var t = target.Transform;
        Vector3 from = default;
        return Runner.Add(target, TweenKind.Scale, duration,
            _ => from = t.LocalScale,
            f => t.LocalScale = Vector3.Lerp(from, to, f),
            () => target.IsDestroyed);
    }

    /// <summary>Shakes the local position about where it was, by up to <paramref name="amplitude"/> per axis, fading out and ending where it began.</summary>
    public static TweenHandle Shake(GameObject target, Vector3 amplitude, float duration)
    {
        var t = target.Transform;
        Vector3 origin = default;
        float length = Math.Max(duration, 1e-3f);
        return Runner.Add(target, TweenKind.Shake, duration,
            _ => origin = t.LocalPosition,
            f =>
            {
                if (f >= 1f) { t.LocalPosition = origin; return; }
                float s = f * length;
                float fade = 1f - f;
                var wobble = new Vector3(MathF.Sin(s * 97f), MathF.Sin(s * 83f + 1.3f), MathF.Sin(s * 71f + 2.1f));
                t.LocalPosition = origin + amplitude * wobble * fade;
            },
            () => target.IsDestroyed);
    }

    /// <summary>Fades the colour of an image or a material to a colour.</summary>
    public static TweenHandle Color(IColorTarget target, Color to, float duration)
    {
        Color from = default;
        return Runner.Add(target, TweenKind.Color, duration,
            _ => from = target.Color,
            f => target.Color = f >= 1f ? to : Rendering.Color.Lerp(from, to, f),
            () => target.GameObject.IsDestroyed);
    }
}
