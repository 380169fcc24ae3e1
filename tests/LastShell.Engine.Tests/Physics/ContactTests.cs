/*
 * Checks contacts between bodies, floor, triggers and joined pairs by placing simple shapes,
 * running the host and measuring where they end up. Each test has its own host, with a floor
 * height or zero gravity set before any body is made.
 */
using System.Numerics;
using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Physics;

namespace LastShell.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Friction_stops_a_body_sliding_on_the_floor()
    {
        using var host = new GameHost();
        host.World.Physics.FloorHeight = 0f;
        // The box is 0.1 high with its centre at 0.05, so it starts resting on the floor and only
        // slides.
        var body = TestBodies.Box(new Vector3(0, 0.05f, 0), new Vector3(0.4f, 0.1f, 0.1f), 4f);
        body.Velocity = new Vector3(0, 0, 3);

        host.RunFor(2);

        // Sliding at 3 m/s with a friction coefficient of 0.6 stops after about 0.76 m.
        Assert.InRange(body.Transform.Position.Z, 0.4f, 1.2f);
        Assert.InRange(body.Velocity.Length(), 0f, 0.05f);
    }

    [Fact]
    public void Rays_hit_the_collider_of_a_body_where_it_came_to_rest()
    {
        using var host = new GameHost();
        host.World.Physics.FloorHeight = 0f;
        var body = TestBodies.Ball(new Vector3(1, 3, 0), 0.25f);
        host.RunUntil(() => body.IsSleeping, 5);

        var hit = host.World.Physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY);

        Assert.Same(body.GetComponent<Collider>(), hit?.Collider);
        // The ball of radius 0.25 rests with its top at 0.5, so a ray from height 5 travels 4.5.
        // The ray at x = 0 passes beside it, as the ball spans 0.75 to 1.25.
        Assert.Equal(4.5f, hit!.Value.Distance, 2);
        Assert.Null(host.World.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY));
    }

    [Fact]
    public void A_trigger_collider_takes_rays_but_bodies_fall_through_it()
    {
        using var host = new GameHost();
        host.World.Physics.FloorHeight = 0f;
        TestBodies.StaticBox(new Vector3(0, 1, 0), new Vector3(2, 0.2f, 2)).IsTrigger = true;
        var body = TestBodies.Ball(new Vector3(0, 2, 0), 0.2f);

        host.RunFor(2);

        // The centre lies one radius above the floor, so the ball went through the trigger at
        // height 1 and stopped on the floor.
        Assert.Equal(0.2f, body.Transform.Position.Y, 2);
        // The trigger's top at 1.1 is the first thing below the ray's start, above the ball at
        // rest.
        Assert.IsType<BoxCollider>(host.World.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY)?.Collider);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Overlapping_bodies_are_pushed_apart_unless_a_joint_joins_them(bool joined)
    {
        using var host = new GameHost();
        host.World.Physics.Gravity = Vector3.Zero;
        var first = TestBodies.Ball(new Vector3(0, 1, 0), 0.2f);
        // The centres are 0.2 apart and the radii add up to 0.4, so the balls overlap by 0.2.
        // Unjoined they must separate to about 0.4; joined they must keep their distance.
        var second = TestBodies.Ball(new Vector3(0.2f, 1, 0), 0.2f);
        if (joined) second.GameObject.AddComponent<BallJoint>(j => j.ConnectedBody = first);

        host.RunFor(0.5);

        float apart = Vector3.Distance(first.Transform.Position, second.Transform.Position);
        if (joined) Assert.Equal(0.2f, apart, 3);
        else Assert.InRange(apart, 0.399f, 0.45f);
    }

    [Fact]
    public void A_body_thrown_at_a_thin_board_at_full_speed_stays_in_front_of_it_and_bounces_back_a_little()
    {
        using var host = new GameHost();
        var physics = host.World.Physics;
        physics.Gravity = Vector3.Zero;
        TestBodies.StaticBox(new Vector3(0, 1, 0.5f), new Vector3(1, 1, 0.05f));
        var body = TestBodies.Box(new Vector3(0, 1, 0), new Vector3(0.36f, 0.4f, 0.22f), 15f);

        // 7000 on 15 kg asks for about 467 m/s, so the body's speed is set by MaxLinearSpeed,
        // which the bounce is measured against below.
        body.AddForce(new Vector3(0, 0, 7000), ForceMode.Impulse);
        // Follows the centre of the body: touching the near face puts it at 0.475 - 0.11 = 0.365,
        // so the upper bound allows 1 mm of penetration.
        float deepest = 0f;
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            deepest = MathF.Max(deepest, body.Transform.Position.Z);
        }

        // The box collides as a capsule of radius 0.11; the board's near face is at z = 0.475.
        Assert.InRange(deepest, 0.3f, 0.366f);
        Assert.InRange(-body.Velocity.Z, 0.5f * physics.Restitution * physics.MaxLinearSpeed, 1.5f * physics.Restitution * physics.MaxLinearSpeed);
    }
}
