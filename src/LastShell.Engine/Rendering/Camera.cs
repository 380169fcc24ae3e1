using System.Numerics;
using LastShell.Engine.Core;

namespace LastShell.Engine.Rendering;

/// <summary>The view the scene is drawn from; the first active camera is the main one.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.05f;
    public float Far = 200f;
    public Color Background = new(0.03f, 0.03f, 0.04f);

    /// <summary>The ray through a point of the view, x and y from 0 (left, top) to 1, for an aspect of width over height.</summary>
    public (Vector3 Origin, Vector3 Direction) ViewportRay(float x, float y, float aspect)
    {
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = new Vector3((2 * x - 1) * tan * aspect, (1 - 2 * y) * tan, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return (Transform.Position, dir);
    }
}
