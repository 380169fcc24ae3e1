using System.Numerics;

namespace LastShell.Engine.Physics;

/// <summary>How long a body has stayed within a centimetre and a few degrees of one pose: long enough, it may sleep.</summary>
internal struct Stillness
{
    private const float Distance = 0.01f;
    private const float Angle = 0.05f;
    private const float SecondsToSleep = 0.5f;

    private Vector3 _position;
    private Quaternion _rotation;
    private float _seconds;

    public readonly bool LongEnough => _seconds >= SecondsToSleep;

    public void Track(Vector3 position, Quaternion rotation, float dt)
    {
        if (Vector3.Distance(position, _position) <= Distance && AngleBetween(rotation, _rotation) <= Angle)
        {
            _seconds += dt;
            return;
        }
        Hold(position, rotation);
    }

    /// <summary>Starts counting afresh from this pose.</summary>
    public void Hold(Vector3 position, Quaternion rotation)
    {
        _position = position;
        _rotation = rotation;
        _seconds = 0;
    }

    public void Forget() => _seconds = 0;

    /// <summary>Whether the pose is no longer the one held, beyond rounding.</summary>
    public readonly bool LeftBy(Vector3 position, Quaternion rotation) =>
        Vector3.Distance(position, _position) > 1e-5f || AngleBetween(rotation, _rotation) > 1e-4f;

    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f));
}
