using System.Numerics;
using LastShell.Engine.Core;

namespace LastShell.Game.ui;

/// <summary>Turns its object about one of its own axes at every fixed step, so it stands still at time scale 0.</summary>
public sealed class Spin : Component
{
    /// <summary>0 the forward axis, 1 the up axis, 2 the right axis; any other value does not turn.</summary>
    public int Side;

    /// <summary>Degrees per fixed step.</summary>
    public float speed;

    protected override void FixedUpdate()
    {
        Vector3? axis = Side switch
        {
            0 => Vector3.UnitZ,
            1 => Vector3.UnitY,
            2 => Vector3.UnitX,
            _ => null,
        };
        if (axis is { } a) Transform.Rotate(a, speed);
    }
}
