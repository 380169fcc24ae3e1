/*
 * Checks how rigid bodies land, take impulses, forces and torques, switch between kinematic and
 * simulated, and refuse bad numbers. Each test makes its own GameHost first, because the
 * TestBodies helpers take no world and their bodies land in the one that host set up. Tests of
 * landing, switching and time scale run whole frames through the host. Tests of exact velocities
 * set gravity to zero and step the physics world directly, so one step of known length accounts
 * for the result.
 */
using System.Numerics;
using LastShell.Engine.Hosting;
using LastShell.Engine.Physics;

namespace LastShell.Engine.Tests.Physics;

public class RigidbodyTests
{
    private const float Step = 0.02f;

    [Theory]
    [InlineData("floor", "ball")]
    [InlineData("floor", "tilted box")]
    [InlineData("static box", "ball")]
    [InlineData("static box", "tilted box")]
    [InlineData("kinematic box", "tilted box")]
    public void A_falling_body_lands_on_what_is_below_and_rests(string surface, string shape)
    {
        using var host = new GameHost();
        // Height of the surface the body lands on. Both boxes are centred at 0.25 and 0.5 tall, so
        // their upper face is at 0.5.
        float top = 0f;
        switch (surface)
        {
            case "floor":
                host.World.Physics.FloorHeight = 0f;
                break;
            case "static box":
                TestBodies.StaticBox(new Vector3(0, 0.25f, 0), new Vector3(4, 0.5f, 4));
                top = 0.5f;
                break;
            case "kinematic box":
                TestBodies.Box(new Vector3(0, 0.25f, 0), new Vector3(4, 0.5f, 4), 5f).IsKinematic = true;
                top = 0.5f;
                break;
        }
        // The box collides as a capsule of radius 0.05 and comes to lie on it.
        var body = shape == "ball"
            ? TestBodies.Ball(new Vector3(0.3f, 2f, 0.2f), 0.2f, 3f)
            : TestBodies.Box(new Vector3(0.3f, 2f, 0.2f), new Vector3(0.1f, 0.4f, 0.1f), 3f, new Vector3(50, 20, 10));
        // Expected height of the body's centre, one collision radius above the surface: a ball on
        // a box rests at 0.5 + 0.2 = 0.7, a tilted box on the floor at 0.05.
        float restHeight = top + (shape == "ball" ? 0.2f : 0.05f);

        // Waiting for sleep instead of a fixed time means the height below is read only once the
        // body has settled.
        Assert.True(host.RunUntil(() => body.IsSleeping, 8), "the body never came to rest");
        var p = body.Transform.Position;
        Assert.InRange(p.Y, restHeight - 0.01f, restHeight + 0.01f);
        // Sideways drift from the drop point is allowed up to 0.5, since a tilted box can topple
        // or roll as it lands.
        Assert.InRange(new Vector2(p.X - 0.3f, p.Z - 0.2f).Length(), 0f, 0.5f);
    }

    [Theory]
    [InlineData(1f, 0f, 3f, 4f)]
    [InlineData(2.5f, 1f, -2f, 0f)]
    [InlineData(20f, 0f, 3999f, 6999f)]
    public void An_impulse_changes_the_velocity_by_impulse_over_mass_at_once_and_the_step_caps_it(float mass, float x, float y, float z)
    {
        using var host = new GameHost();
        var physics = host.World.Physics;
        physics.Gravity = Vector3.Zero;
        var body = TestBodies.Ball(Vector3.Zero, 0.2f, mass);
        body.Velocity = new Vector3(0.5f, 0, 0);
        var impulse = new Vector3(x, y, z);

        body.AddForce(impulse, ForceMode.Impulse);

        // For mass 2.5 and impulse (1, -2, 0) this is (0.5, 0, 0) + (0.4, -0.8, 0) = (0.9, -0.8,
        // 0). It is compared before any step, so even the row with a speed of about 403 must show
        // uncapped here.
        var expected = new Vector3(0.5f, 0, 0) + impulse / mass;
        Assert.Equal(expected, body.Velocity);
        physics.Step(Step);
        // Taking the smaller value lets one assertion serve rows below and above the cap.
        float speed = MathF.Min(expected.Length(), physics.MaxLinearSpeed);
        Assert.Equal(speed, body.Velocity.Length(), 3);
        // The body began at the origin, so its distance from there is the capped speed times one
        // step.
        Assert.Equal(speed * Step, body.Transform.Position.Length(), 3);
    }

    [Fact]
    public void A_force_acts_over_the_next_step_only_and_a_torque_impulse_turns_by_the_inverse_inertia()
    {
        using var host = new GameHost();
        var physics = host.World.Physics;
        physics.Gravity = Vector3.Zero;
        var body = TestBodies.Ball(Vector3.Zero, 0.5f, 2f);

        // Without a mode the force waits for the step: velocity stays zero here, then becomes 10 /
        // 2 * 0.02 = 0.1.
        body.AddForce(new Vector3(10, 0, 0));
        Assert.Equal(Vector3.Zero, body.Velocity);
        physics.Step(Step);
        Assert.Equal(10f / 2f * Step, body.Velocity.X, 4);
        // A second step without a new force must leave the velocity at 0.1, which shows that the
        // first step used the force up.
        physics.Step(Step);
        Assert.Equal(10f / 2f * Step, body.Velocity.X, 4);

        // The impulse of 0.4 over an inertia of 0.2 gives 2 at once, with no step in between.
        body.AddTorque(new Vector3(0, 0.4f, 0), ForceMode.Impulse);
        // A solid ball: I = 2/5 m r^2 = 0.2.
        Assert.Equal(2f, body.AngularVelocity.Y, 4);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_switching_starts_or_stops_the_simulation_at_rest()
    {
        using var host = new GameHost();
        var body = TestBodies.Box(new Vector3(0, 2, 0), new Vector3(0.2f, 0.2f, 0.2f), 5f);
        body.IsKinematic = true;

        host.RunFor(0.5);
        Assert.Equal(new Vector3(0, 2, 0), body.Transform.Position);
        body.Transform.Position = new Vector3(1, 3, 0);
        // A kinematic body must ignore this impulse and also not store it, or it would show in the
        // velocity once the body is released below.
        body.AddForce(new Vector3(0, 100, 0), ForceMode.Impulse);
        host.RunFor(0.5);
        Assert.Equal(new Vector3(1, 3, 0), body.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);

        body.IsKinematic = false;
        Assert.Equal(Vector3.Zero, body.Velocity);
        // Under earth-like gravity, 0.2 seconds of falling gives a drop of about 0.2 and a speed
        // of about 2, so the limits below leave room for step size.
        host.RunFor(0.2);
        Assert.True(body.Transform.Position.Y < 2.9f, "the released body did not fall from where it was");
        Assert.True(body.Velocity.Y < -1f);

        // The body is falling at this point, so a zero velocity right after shows that the switch
        // itself clears it.
        body.IsKinematic = true;
        Assert.Equal(Vector3.Zero, body.Velocity);
        var stoppedAt = body.Transform.Position;
        host.RunFor(0.5);
        Assert.Equal(stoppedAt, body.Transform.Position);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_bodies()
    {
        using var host = new GameHost();
        var body = TestBodies.Ball(new Vector3(0, 5, 0), 0.2f);
        // The body falls first so that there is a nonzero velocity for the freeze to preserve.
        host.RunFor(0.3);
        var position = body.Transform.Position;
        var velocity = body.Velocity;

        host.World.TimeScale = 0f;
        host.RunFor(1);
        Assert.Equal(position, body.Transform.Position);
        Assert.Equal(velocity, body.Velocity);

        host.World.TimeScale = 1f;
        host.RunFor(0.1);
        Assert.True(body.Transform.Position.Y < position.Y);
    }

    /// <summary>
    /// Pairs a label for the failure message with an action on the body or the world. The actions
    /// run only inside the test, once a host exists.
    /// </summary>
    public static TheoryData<string, Action<Rigidbody, PhysicsWorld>> Invalid => new()
    {
        { "zero mass", (b, _) => b.Mass = 0 },
        { "NaN mass", (b, _) => b.Mass = float.NaN },
        { "NaN velocity", (b, _) => b.Velocity = new Vector3(float.NaN, 0, 0) },
        { "infinite impulse", (b, _) => b.AddForce(new Vector3(0, float.PositiveInfinity, 0), ForceMode.Impulse) },
        { "NaN torque", (b, _) => b.AddTorque(new Vector3(float.NaN, 0, 0)) },
        { "negative damping", (b, _) => b.AngularDamping = -1 },
        { "no substeps", (_, p) => p.Substeps = 0 },
        { "zero speed cap", (_, p) => p.MaxLinearSpeed = 0 },
        { "bounce above one", (_, p) => p.Restitution = 1.5f },
        { "NaN floor", (_, p) => p.FloorHeight = float.NaN },
        { "negative step", (_, p) => p.Step(-0.02f) },
        { "NaN step", (_, p) => p.Step(float.NaN) },
    };

    [Theory]
    [MemberData(nameof(Invalid))]
    public void Numbers_that_would_break_the_simulation_are_refused(string what, Action<Rigidbody, PhysicsWorld> set)
    {
        using var host = new GameHost();
        var body = TestBodies.Ball(Vector3.Zero, 0.2f);
        // Catching the exception here lets the assertion name the entry that failed and what it
        // threw, if anything.
        var thrown = Record.Exception(() => set(body, host.World.Physics));
        Assert.True(thrown is ArgumentOutOfRangeException, $"{what} gave {thrown?.GetType().Name ?? "no exception"}");
    }
}
