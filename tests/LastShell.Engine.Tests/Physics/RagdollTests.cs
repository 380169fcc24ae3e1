using System.Numerics;
using LastShell.Engine.Hosting;
using LastShell.Engine.Physics;

namespace LastShell.Engine.Tests.Physics;

public class RagdollTests
{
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
        host.RunFor(0.2);
        var seated = (Head: figure.Head.Transform.Position, Chest: figure.Chest.Transform.Position);

        figure.SetKinematic(false);
        figure.Chest.AddForce(new Vector3(0, y, z), ForceMode.Impulse);
        float thrownBack = 0f, worstGap = 0f;
        for (int frame = 0; frame < 8 * 60 && !figure.Parts.TrueForAll(p => p.IsSleeping); frame++)
        {
            host.Step();
            foreach (var part in figure.Parts) AssertInsideRoom(part.Transform.Position);
            worstGap = MathF.Max(worstGap, figure.WorstJointGap());
            thrownBack = MathF.Max(thrownBack, figure.Head.Transform.Position.Z - seated.Head.Z);
        }

        Assert.True(figure.Parts.TrueForAll(p => p.IsSleeping), "the figure never came to rest");
        Assert.InRange(thrownBack, 0.08f, 0.4f);
        Assert.InRange(worstGap, 0f, 0.02f);
        var pelvis = figure.Pelvis.Transform.Position;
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
            Assert.InRange(figure.Head.Transform.Position.Z - pose[2].Position.Z, 0.08f, 0.4f);
            host.RunFor(0.8);

            figure.SetKinematic(true);
            for (int i = 0; i < pose.Length; i++)
                (figure.Parts[i].Transform.Position, figure.Parts[i].Transform.Rotation) = pose[i];
            host.RunFor(0.5);
            for (int i = 0; i < pose.Length; i++)
            {
                Assert.Equal(pose[i].Position, figure.Parts[i].Transform.Position);
                Assert.Equal(Vector3.Zero, figure.Parts[i].Velocity);
            }
        }
    }

    private static void AssertInsideRoom(Vector3 p)
    {
        Assert.True(TestBodies.IsFinite(p), $"a part went to {p}");
        Assert.True(MathF.Abs(p.X) < SeatedFigure.RoomHalfSize && MathF.Abs(p.Z) < SeatedFigure.RoomHalfSize && p.Y > -0.01f && p.Y < 3f,
            $"a part left the room: {p}");
    }
}
