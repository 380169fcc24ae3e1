/*
 * Checks that Spin turns its object about the local axis chosen by Side, by speed degrees in each
 * fixed step, and leaves it alone for other sides or at time scale zero.
 */
using System.Numerics;
using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Game.ui;

namespace LastShell.Game.Tests.ui;

public class SpinTests
{
    // One fixed step per frame, so a second is exactly 50 steps (after the frame in which Start runs).
    private static GameHost FixedStepHost() => new(new HostOptions { FrameSeconds = World.FixedStepSeconds });

    [Theory]
    [InlineData(0, 0f, 0f, 1f)]
    [InlineData(1, 0f, 1f, 0f)]
    [InlineData(2, 1f, 0f, 0f)]
    public void Turns_speed_degrees_per_fixed_step_about_its_own_axis(int side, float x, float y, float z)
    {
        using var host = FixedStepHost();
        var go = new GameObject("Shell");
        go.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f);
        go.AddComponent<Spin>(s => { s.Side = side; s.speed = 1.5f; });
        host.Step();
        // Taken after the first frame, so the measured turn covers only the 50 steps that follow.
        var tilt = go.Transform.LocalRotation;

        host.RunFor(1);

        // 50 steps of 1.5 degrees make 75. With the tilt as the left factor the turn happens about
        // the object's own axis, not the world's.
        var expected = tilt * Quaternion.CreateFromAxisAngle(new Vector3(x, y, z), 75f * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value; the
        // margin allows for rounding over the steps.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, go.Transform.LocalRotation)) > 0.99999f);
    }

    [Theory]
    [InlineData(3, 1f)]
    [InlineData(-1, 1f)]
    [InlineData(1, 0f)]
    public void Stands_still_for_an_unknown_side_or_at_time_scale_zero(int side, float timeScale)
    {
        using var host = FixedStepHost();
        var go = new GameObject("Shell");
        go.AddComponent<Spin>(s => { s.Side = side; s.speed = 5f; });
        Time.TimeScale = timeScale;

        host.RunFor(1);

        Assert.Equal(Quaternion.Identity, go.Transform.LocalRotation);
    }
}
