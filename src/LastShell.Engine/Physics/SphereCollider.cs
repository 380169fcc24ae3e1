using System.Numerics;

namespace LastShell.Engine.Physics;

/// <summary>A sphere around a point of the object, its radius scaled by the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    public float WorldRadius
    {
        get
        {
            var m = Transform.LocalToWorld;
            float sx = new Vector3(m.M11, m.M12, m.M13).Length();
            float sy = new Vector3(m.M21, m.M22, m.M23).Length();
            float sz = new Vector3(m.M31, m.M32, m.M33).Length();
            return Radius * MathF.Max(sx, MathF.Max(sy, sz));
        }
    }

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public override float? Raycast(Vector3 origin, Vector3 direction)
    {
        var oc = origin - WorldCenter;
        float r = WorldRadius;
        float b = Vector3.Dot(oc, direction);
        float c = Vector3.Dot(oc, oc) - r * r;
        float disc = b * b - c;
        if (disc < 0) return null;
        float s = MathF.Sqrt(disc);
        float t = -b - s;
        if (t < 0) t = -b + s;
        return t < 0 ? null : t;
    }
}
