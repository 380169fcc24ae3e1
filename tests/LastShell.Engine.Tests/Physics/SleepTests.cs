/*
 * Checks that resting bodies fall asleep, stay exactly in place, and wake when disturbed directly,
 * by contact or through a joint. Each test first runs the host until its bodies sleep, since a
 * disturbance before that would prove nothing about waking.
 */
using System.Numerics;
using LastShell.Engine.Hosting;
using LastShell.Engine.Physics;

namespace LastShell.Engine.Tests.Physics;

public class SleepTests
{
    /// <summary>
    /// The last entry leaves the sleeping body alone and drops a second ball on it, slightly off
    /// centre, so that only the contact can wake it.
    /// </summary>
    public static TheoryData<string, Action<Rigidbody>> Wakers => new()
    {
        { "impulse", b => b.AddForce(new Vector3(0, 8, 0), ForceMode.Impulse) },
        { "moved from outside", b => b.Transform.Position += new Vector3(0, 1, 0) },
        { "hit by a falling body", _ => TestBodies.Ball(new Vector3(0.1f, 1.2f, 0), 0.2f, 10f) },
    };

    [Theory]
    [MemberData(nameof(Wakers))]
    public void A_resting_body_sleeps_still_and_wakes_when_disturbed(string how, Action<Rigidbody> disturb)
    {
        using var host = new GameHost();
        host.World.Physics.FloorHeight = 0f;
        var body = TestBodies.Ball(new Vector3(0, 0.5f, 0), 0.2f);
        Assert.True(host.RunUntil(() => body.IsSleeping, 3), "the body never fell asleep");
        var asleepAt = body.Transform.Position;
        host.RunFor(1);
        Assert.Equal(asleepAt, body.Transform.Position);

        disturb(body);
        host.RunFor(0.5);

        Assert.False(body.IsSleeping, how);
        Assert.NotEqual(asleepAt, body.Transform.Position);
    }

    [Fact]
    public void Joined_bodies_sleep_and_wake_together()
    {
        using var host = new GameHost();
        host.World.Physics.FloorHeight = 0f;
        var first = TestBodies.Box(new Vector3(0, 0.05f, 0), new Vector3(0.4f, 0.1f, 0.1f));
        var second = TestBodies.Box(new Vector3(0.45f, 0.05f, 0), new Vector3(0.4f, 0.1f, 0.1f));
        second.GameObject.AddComponent<BallJoint>(j =>
        {
            j.ConnectedBody = first;
            // The second box is centred at x = 0.45, so this anchor lies at 0.225, midway between
            // the two centres.
            j.Anchor = new Vector3(-0.225f, 0, 0);
        });
        Assert.True(host.RunUntil(() => first.IsSleeping && second.IsSleeping, 3));

        // Only the first body is pushed, so the second can wake and move within the single step
        // only through the joint.
        first.AddForce(new Vector3(0, 0, 2), ForceMode.Impulse);
        host.Step();

        Assert.False(second.IsSleeping);
        Assert.NotEqual(0.45f, second.Transform.Position.Z + 0.45f);
    }
}
