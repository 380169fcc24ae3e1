/*
 * Checks the sign conventions of Rotation by turning the unit Z vector, and checks that Euler
 * angles in degrees come back from a quaternion unchanged.
 */
using System.Numerics;
using LastShell.Engine.Core;

namespace LastShell.Engine.Tests.Core;

public class RotationTests
{
    [Theory]
    [InlineData(30, 0, 0, 0, -0.5, 0.866)]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(30, -90, 0, -0.866, -0.5, 0)]
    public void Positive_x_looks_down_and_positive_y_turns_right(float x, float y, float z, float fx, float fy, float fz)
    {
        // With x = 30 the forward vector becomes (0, -sin 30, cos 30) = (0, -0.5, 0.866), so it
        // points down; y = 90 carries it to +X.
        var forward = Vector3.Transform(Vector3.UnitZ, Rotation.FromEuler(new Vector3(x, y, z)));
        Assert.Equal(fx, forward.X, 0.01);
        Assert.Equal(fy, forward.Y, 0.01);
        Assert.Equal(fz, forward.Z, 0.01);
    }

    [Theory]
    [InlineData(30, 0, 0)]
    [InlineData(55, 0, 0)]
    [InlineData(30, 270, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(355, 180, 5)]
    public void Euler_angles_survive_a_round_trip(float x, float y, float z)
    {
        var back = Rotation.ToEuler(Rotation.FromEuler(new Vector3(x, y, z)));
        Assert.True(Rotation.DeltaAngle(back.X, x) < 0.01f, $"x {back.X}");
        Assert.True(Rotation.DeltaAngle(back.Y, y) < 0.01f, $"y {back.Y}");
        Assert.True(Rotation.DeltaAngle(back.Z, z) < 0.01f, $"z {back.Z}");
    }
}
