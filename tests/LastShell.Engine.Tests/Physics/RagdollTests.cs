/*
 * Drops a jointed seated figure from its animated pose into simulation with an impulse to the
 * chest, and checks the fall, the resting pose, repeatability and memory use. Each test builds the
 * figure, runs 0.2 s, then releases it with SetKinematic(false) before adding the force. The
 * repeated tests go back to kinematic and restore the saved pose between hits. Poses are matched
 * to parts by index, so the order of figure.Parts matters throughout.
 */
using System.Numerics;
using LastShell.Engine.Hosting;
using LastShell.Engine.Physics;

namespace LastShell.Engine.Tests.Physics;

public class RagdollTests
{
    /// <summary>
    /// Where each part's centre came to rest after each hit (pelvis, chest, head, then for each side upper arm,
    /// lower arm, thigh, lower leg), as a step of twelve substeps with its contacts found in every substep put it.
    /// Hits a little apart end several centimetres apart, so a faithful step must land within a couple of them.
    /// </summary>
    private static readonly Dictionary<(int Y, int Z), Vector3[]> RestingPoses = new()
    {
        [(2000, 4000)] = [new(0.002f, 0.550f, -0.022f), new(0.001f, 0.817f, 0.132f), new(-0.001f, 1.114f, 0.221f), new(-0.240f, 0.815f, 0.222f), new(-0.239f, 0.571f, 0.110f), new(-0.099f, 0.504f, -0.251f), new(-0.100f, 0.214f, -0.362f), new(0.240f, 0.819f, 0.222f), new(0.240f, 0.573f, 0.114f), new(0.097f, 0.504f, -0.253f), new(0.097f, 0.214f, -0.364f)],
        [(3999, 6999)] = [new(0.002f, 0.550f, -0.022f), new(0.000f, 0.817f, 0.133f), new(-0.002f, 1.115f, 0.219f), new(-0.241f, 0.817f, 0.221f), new(-0.240f, 0.572f, 0.111f), new(-0.101f, 0.503f, -0.251f), new(-0.102f, 0.214f, -0.359f), new(0.239f, 0.819f, 0.223f), new(0.239f, 0.573f, 0.114f), new(0.102f, 0.503f, -0.252f), new(0.101f, 0.214f, -0.359f)],
        [(2000, 6999)] = [new(-0.000f, 0.550f, 0.044f), new(0.000f, 0.839f, 0.152f), new(-0.002f, 1.148f, 0.184f), new(-0.239f, 0.856f, 0.223f), new(-0.239f, 0.588f, 0.170f), new(-0.099f, 0.506f, -0.190f), new(-0.100f, 0.218f, -0.326f), new(0.241f, 0.855f, 0.222f), new(0.240f, 0.588f, 0.166f), new(0.101f, 0.506f, -0.189f), new(0.100f, 0.218f, -0.328f)],
        [(3999, 4000)] = [new(-0.001f, 0.550f, -0.075f), new(-0.001f, 0.798f, 0.110f), new(-0.002f, 1.089f, 0.218f), new(-0.242f, 0.793f, 0.208f), new(-0.241f, 0.561f, 0.083f), new(-0.105f, 0.503f, -0.297f), new(-0.104f, 0.211f, -0.390f), new(0.238f, 0.790f, 0.214f), new(0.238f, 0.560f, 0.087f), new(0.098f, 0.502f, -0.299f), new(0.099f, 0.210f, -0.389f)],
        [(3000, 5500)] = [new(0.002f, 0.550f, -0.028f), new(0.001f, 0.815f, 0.130f), new(-0.001f, 1.111f, 0.222f), new(-0.240f, 0.811f, 0.222f), new(-0.240f, 0.569f, 0.105f), new(-0.100f, 0.504f, -0.256f), new(-0.101f, 0.214f, -0.365f), new(0.240f, 0.818f, 0.221f), new(0.240f, 0.572f, 0.112f), new(0.101f, 0.504f, -0.259f), new(0.101f, 0.214f, -0.370f)],
    };

    [Theory]
    [InlineData(2000, 4000)]
    [InlineData(3999, 6999)]
    [InlineData(2000, 6999)]
    [InlineData(3999, 4000)]
    [InlineData(3000, 5500)]
    public void A_seated_figure_hit_by_the_game_impulse_is_thrown_back_and_slumps_in_its_chair(int y, int z)
    {
        using var host = new GameHost();
        var figure = SeatedFigure.Build(host.World);
        // A joint takes its rest pose at its first step, so the figure has to be stepped in its
        // seat before it is released.
        host.RunFor(0.2);
        var seated = (Head: figure.Head.Transform.Position, Chest: figure.Chest.Transform.Position);
        // Rotations and bones are saved before the release, because swings are measured from the
        // seated pose.
        var seatedRotations = figure.Parts.Select(p => p.Transform.Rotation).ToList();
        var seatedBones = figure.Bones();

        figure.SetKinematic(false);
        figure.Chest.AddForce(new Vector3(0, y, z), ForceMode.Impulse);
        float thrownBack = 0f, worstGap = 0f, worstOverLimit = 0f;
        // Ends as soon as all parts sleep, or after 480 frames (8 s), when the check after the
        // loop reports a figure that never settled.
        for (int frame = 0; frame < 8 * 60 && !figure.Parts.TrueForAll(p => p.IsSleeping); frame++)
        {
            host.Step();
            foreach (var part in figure.Parts)
            {
                AssertInsideRoom(part.Transform.Position);
                // Checked in each frame, since a part could pass through the furniture and still
                // come to rest in an allowed place.
                Assert.False(figure.InsideFurniture(part.Transform.Position), $"the {part.GameObject.Name} went into the furniture at frame {frame}");
            }
            worstGap = MathF.Max(worstGap, figure.WorstJointGap());
            foreach (var (joint, degrees) in figure.Swings(seatedRotations, seatedBones))
                worstOverLimit = MathF.Max(worstOverLimit, degrees - joint.SwingLimit!.Value);
            // The impulse points along +Z, so the head's travel in that direction tells how far
            // back the figure was thrown at its furthest.
            thrownBack = MathF.Max(thrownBack, figure.Head.Transform.Position.Z - seated.Head.Z);
        }

        Assert.True(figure.Parts.TrueForAll(p => p.IsSleeping), "the figure never came to rest");
        Assert.InRange(thrownBack, 0.08f, 0.4f);
        Assert.InRange(worstGap, 0f, 0.02f);
        Assert.InRange(worstOverLimit, float.NegativeInfinity, 3f);
        // The pins are in the order of figure.Parts, pelvis first; reordering the parts would
        // compare each one with another's place.
        var pinned = RestingPoses[(y, z)];
        for (int i = 0; i < pinned.Length; i++)
            Assert.True(Vector3.Distance(pinned[i], figure.Parts[i].Transform.Position) < 0.02f,
                $"the {figure.Parts[i].GameObject.Name} came to rest at {figure.Parts[i].Transform.Position}, not near {pinned[i]}");
        var pelvis = figure.Pelvis.Transform.Position;
        // These looser checks say in plain terms what a good fall is: the pelvis stays on the
        // seat, and the chest ends lower than it sat and behind the pelvis.
        Assert.True(pelvis.Y is > 0.45f and < 0.65f && MathF.Abs(pelvis.X) < 0.2f && MathF.Abs(pelvis.Z) < 0.23f, $"the pelvis left the seat: {pelvis}");
        var chest = figure.Chest.Transform.Position;
        Assert.True(chest.Y < seated.Chest.Y - 0.02f && chest.Z > pelvis.Z, $"the chest did not slump back: {chest}");
    }

    [Fact]
    public void A_figure_reset_to_its_pose_after_each_hit_takes_every_hit_alike()
    {
        using var host = new GameHost();
        var figure = SeatedFigure.Build(host.World);
        host.RunFor(0.2);
        var pose = figure.Parts.Select(p => (p.Transform.Position, p.Transform.Rotation)).ToArray();

        for (int hit = 0; hit < 3; hit++)
        {
            figure.SetKinematic(false);
            figure.Chest.AddForce(new Vector3(0, 3000, 5500), ForceMode.Impulse);
            host.RunFor(0.2);
            // Index 2 is the head. It is measured 0.2 s after the hit, with the same range as the
            // full fall, so a weaker or stronger later hit shows.
            Assert.InRange(figure.Head.Transform.Position.Z - pose[2].Position.Z, 0.08f, 0.4f);
            host.RunFor(0.8);

            // The bodies become kinematic before their transforms are written, so the simulation
            // does not carry them on from the restored pose.
            figure.SetKinematic(true);
            for (int i = 0; i < pose.Length; i++)
                (figure.Parts[i].Transform.Position, figure.Parts[i].Transform.Rotation) = pose[i];
            host.RunFor(0.5);
            for (int i = 0; i < pose.Length; i++)
            {
                // Exact equality is meant: half a second of steps must not move a kinematic part
                // at all, and no speed from the fall may be left for the next hit.
                Assert.Equal(pose[i].Position, figure.Parts[i].Transform.Position);
                Assert.Equal(Vector3.Zero, figure.Parts[i].Velocity);
            }
        }
    }

    [Fact]
    public void Steps_of_the_figure_animated_asleep_or_falling_again_after_a_reset_allocate_nothing()
    {
        using var host = new GameHost();
        var figure = SeatedFigure.Build(host.World);
        var physics = host.World.Physics;
        host.RunFor(0.2);
        var pose = figure.Parts.Select(p => (p.Transform.Position, p.Transform.Rotation)).ToArray();
        // The delegate is created once, outside the measured calls, so its own allocation is not
        // counted. It steps physics directly, which leaves the rest of the host's frame out of the
        // figure.
        Action step = () => physics.Step(0.02f);
        Assert.Equal(0, BytesAllocated(step, 50));

        // The first fall grows the step's lists to what the fall needs; the same fall again must need nothing more.
        for (int hit = 0; hit < 2; hit++)
        {
            figure.SetKinematic(false);
            figure.Chest.AddForce(new Vector3(0, 3000, 5500), ForceMode.Impulse);
            // 300 steps of 0.02 are 6 simulated seconds, enough for all parts to fall asleep, as
            // the next line requires.
            long falling = BytesAllocated(step, 300);
            Assert.True(figure.Parts.TrueForAll(p => p.IsSleeping), "the figure never came to rest");
            if (hit == 1) Assert.Equal(0, falling);
            // Runs with all parts asleep, so it covers the idle step apart from the falling one,
            // and holds after the first fall as well.
            Assert.Equal(0, BytesAllocated(step, 50));

            figure.SetKinematic(true);
            for (int i = 0; i < pose.Length; i++)
                (figure.Parts[i].Transform.Position, figure.Parts[i].Transform.Rotation) = pose[i];
        }
    }

    /// <summary>
    /// Bytes allocated on the calling thread while the action runs the given number of times. The
    /// counter only grows and garbage collection does not lower it, so a difference of 0 means no
    /// allocation on this thread.
    /// </summary>
    private static long BytesAllocated(Action action, int times)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < times; i++) action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static void AssertInsideRoom(Vector3 p)
    {
        // Tested first so that a NaN or infinite position is reported as such and not as a part
        // that left the room.
        Assert.True(TestBodies.IsFinite(p), $"a part went to {p}");
        Assert.True(MathF.Abs(p.X) < SeatedFigure.RoomHalfSize && MathF.Abs(p.Z) < SeatedFigure.RoomHalfSize && p.Y > -0.01f && p.Y < 3f,
            $"a part left the room: {p}");
    }
}
