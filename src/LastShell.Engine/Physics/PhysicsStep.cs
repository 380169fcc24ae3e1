/*
 * Advances the awake simulated bodies by one time step and leaves the rest untouched. Run wakes
 * whole joint-connected groups, loads bodies and joints into solver state, picks the pairs close
 * enough to meet, runs the substeps on that state, then writes poses back and puts still groups to
 * sleep. The lists are scratch space shared by these stages: each stage reads what earlier ones
 * filled, so their order matters, and Run empties them however it ends. Transforms are read while
 * loading and written only after the last substep.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using LastShell.Engine.Logging;

namespace LastShell.Engine.Physics;

/// <summary>
/// One physics step, position based: several substeps, each predicting poses from velocities, correcting them so
/// joints hold and nothing overlaps, then taking the velocities from how far things moved. Pairs that may touch
/// are picked once per step; their contacts are found anew in every substep.
/// </summary>
internal sealed class PhysicsStep
{
    /// <summary>One pass leaves a chain of light and heavy links stretched by centimetres after a hard hit; three hold it.</summary>
    private const int JointPasses = 3;

    private readonly PhysicsWorld _physics;
    private readonly ContactSolver _contactSolver;
    private readonly BodyIslands _islands = new();
    private readonly List<SolverBody> _dynamic = new();
    private readonly List<JointConstraint> _joints = new();
    private readonly List<SolverBody> _onFloor = new();
    private readonly List<Obstacle> _obstacles = new();
    /// <summary>
    /// The obstacle is an index into _obstacles, so that list must keep its order from
    /// FindNearbyPairs until the step ends.
    /// </summary>
    private readonly List<(SolverBody Body, int Obstacle)> _nearObstacles = new();
    private readonly List<(SolverBody A, SolverBody B)> _nearBodies = new();
    private readonly List<ContactPoint> _contacts = new();

    /// <summary>Counts the steps that gather bodies, so a body knows whether it was loaded for this one.</summary>
    private int _stepNumber;

    public PhysicsStep(PhysicsWorld physics)
    {
        // Only the reference is kept; gravity, speed limits and substep count are read from it
        // when used, so a setting changed between steps applies to the next one.
        _physics = physics;
        _contactSolver = new ContactSolver(physics);
    }

    /// <summary>
    /// Needs dt above zero, which PhysicsWorld.Step checks: the substep length is a divisor when
    /// velocities are taken from movement.
    /// </summary>
    public void Run(float dt)
    {
        if (!AnyBodyAwake())
        {
            TakeFirstRestPoses();
            return;
        }
        try
        {
            // Counting up before Gather makes the first step 1, so a solver body whose LoadedAt is
            // still the default 0 counts as not loaded.
            _stepNumber++;
            WakeIslands();
            Gather();
            if (_dynamic.Count == 0) return;
            FindNearbyPairs(dt);
            int substeps = _physics.Substeps;
            // With 12 substeps and a dt of 0.024 s, h is 0.002 s. The Substeps setter rejects
            // values below 1, so this cannot divide by zero.
            float h = dt / substeps;
            for (int i = 0; i < substeps; i++) Substep(h);
            // Must come before the sleep check, which judges stillness by the transforms written
            // here; EndStep would also overwrite the velocities that FallAsleep sets to zero.
            WriteBack();
            PutStillIslandsToSleep(dt);
        }
        finally
        {
            // Clearing in the finally block keeps an exception or early return from leaving
            // entries that the next step would add to.
            _islands.Clear();
            _dynamic.Clear();
            _joints.Clear();
            _onFloor.Clear();
            _obstacles.Clear();
            _nearObstacles.Clear();
            _nearBodies.Clear();
            _contacts.Clear();
        }
    }

    /// <summary>
    /// Whether any simulated body is awake or was moved while asleep. Without one nothing can wake (only an awake
    /// body wakes its island), so the step has nothing to do; most steps of a match are like that.
    /// </summary>
    private bool AnyBodyAwake()
    {
        var bodies = _physics.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsSimulated && (!body.IsSleeping || body.MovedWhileAsleep)) return true;
        }
        return false;
    }

    /// <summary>A joint's rest pose is the one its bodies have at its first step, whether or not anything moves then.</summary>
    private void TakeFirstRestPoses()
    {
        var joints = _physics.Joints;
        for (int i = 0; i < joints.Count; i++)
        {
            var joint = joints[i];
            if (joint.Rest is not null || !joint.IsLive || !JointConstraint.IsUsable(joint)) continue;
            // Only poses matter here, so both ends load as fixed. LoadedAt is left alone, so the
            // next step that gathers loads them again.
            var a = joint.Body!.Solver;
            a.Load(dynamic: false);
            var b = SolverBody.World;
            if (joint.ConnectedBody is { } connected)
            {
                b = connected.Solver;
                b.Load(dynamic: false);
            }
            joint.Rest = JointConstraint.RestOf(joint, a, b);
        }
    }

    /// <summary>A sleeping body wakes when moved from outside, and with it every body joined to an awake one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WakeIslands()
    {
        var bodies = _physics.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.IsSimulated) continue;
            _islands.Add(body);
            if (body.IsSleeping && body.MovedWhileAsleep) body.WakeUp();
        }
        var joints = _physics.Joints;
        for (int i = 0; i < joints.Count; i++)
            if (joints[i].IsLive && joints[i].ConnectedBody is { } other) _islands.Join(joints[i].Body!, other);
        _islands.Group();
        for (int g = 0; g < _islands.GroupCount; g++)
        {
            // One awake member is enough: in a chain of five with only the last awake, the other
            // four are woken here, before Gather would leave them out.
            var group = _islands[g];
            bool awake = false;
            foreach (var body in group) awake |= !body.IsSleeping;
            if (!awake) continue;
            // WakeUp also makes the body forget its tracked stillness, so it is not called on
            // members already awake.
            foreach (var body in group)
                if (body.IsSleeping) body.WakeUp();
        }
    }

    /// <summary>
    /// Awake bodies are loaded and stamped before any joint is looked at, because Solver takes a
    /// body without this step's stamp for a fixed one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Gather()
    {
        var bodies = _physics.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.IsSimulated || body.IsSleeping) continue;
            var solver = body.Solver;
            solver.Load(dynamic: true);
            solver.LoadedAt = _stepNumber;
            _dynamic.Add(solver);
        }
        var joints = _physics.Joints;
        for (int i = 0; i < joints.Count; i++)
        {
            var joint = joints[i];
            if (!joint.IsLive || !JointConstraint.IsUsable(joint)) continue;
            var a = Solver(joint.Body!);
            var b = joint.ConnectedBody is { } connected ? Solver(connected) : SolverBody.World;
            joint.Rest ??= JointConstraint.RestOf(joint, a, b);
            // Recorded on both sides because the pair search asks only one body's list. Without a
            // connected body, b is the shared World instance, whose list must not grow.
            if (joint.ConnectedBody is { } other)
            {
                a.Joined.Add(other);
                b.Joined.Add(joint.Body!);
            }
            // Two ends without inverse mass cannot be moved, so solving the joint would change
            // nothing.
            if (!a.Dynamic && !b.Dynamic) continue;
            joint.Constraint.Load(joint, a, b);
            _joints.Add(joint.Constraint);
        }
    }

    /// <summary>The body as loaded for this step; one that was not gathered as dynamic takes part as a fixed one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private SolverBody Solver(Rigidbody body)
    {
        var solver = body.Solver;
        // Loading twice would do harm: Load clears the Joined entries gathered so far and would
        // turn a dynamic body into a fixed one.
        if (solver.LoadedAt == _stepNumber) return solver;
        solver.Load(dynamic: false);
        solver.LoadedAt = _stepNumber;
        return solver;
    }

    /// <summary>Pairs that could touch during this step, given how far a body can move in it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindNearbyPairs(float dt)
    {
        // At 10 m/s and a dt of 0.02 s this is 0.2 + 0.02 = 0.22 m.
        float reach = _physics.MaxLinearSpeed * dt + 0.02f;
        var colliders = _physics.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (collider.IsTrigger) continue;
            var owner = collider.GameObject.GetComponentInParent<Rigidbody>();
            // An awake simulated body takes part through its own shape, so colliders it carries
            // are no obstacles. Those of sleeping, kinematic or no bodies are.
            if (owner is { IsSimulated: true, IsSleeping: false }) continue;
            if (Obstacle.Of(collider, owner) is { } obstacle) _obstacles.Add(obstacle);
        }
        // Taken after the last Add, since a growing list may replace the array under the span.
        var obstacles = CollectionsMarshal.AsSpan(_obstacles);
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var body = _dynamic[i];
            if (body.Shape is null) continue;
            float radius = body.BoundingRadius + reach;
            if (_physics.FloorHeight is { } floor && body.Position.Y - radius < floor) _onFloor.Add(body);
            for (int o = 0; o < obstacles.Length; o++)
            {
                ref readonly var obstacle = ref obstacles[o];
                if (obstacle.Owner is { } owner && (owner == body.Source || body.Joined.Contains(owner))) continue;
                if (Vector3.Distance(body.Position, obstacle.Center) < radius + obstacle.BoundingRadius) _nearObstacles.Add((body, o));
            }
            // Starting at i + 1 lists each pair once. Both bodies can move, so reach counts twice:
            // two of radius 0.5 with a reach of 0.22 pair up when less than 1.44 apart.
            for (int j = i + 1; j < _dynamic.Count; j++)
            {
                var other = _dynamic[j];
                if (other.Shape is null || body.Joined.Contains(other.Source!)) continue;
                if (Vector3.Distance(body.Position, other.Position) < radius + other.BoundingRadius + reach) _nearBodies.Add((body, other));
            }
        }
    }

    /// <summary>
    /// Contacts are searched after the joint passes, so they see the corrected poses. SolveVelocity
    /// and Damp must follow TakeVelocities, which overwrites both velocities.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Substep(float h)
    {
        foreach (var body in _dynamic) Predict(body, h);
        for (int pass = 0; pass < JointPasses; pass++)
            foreach (var joint in _joints) joint.Solve();
        FindContacts();
        var contacts = CollectionsMarshal.AsSpan(_contacts);
        for (int i = 0; i < contacts.Length; i++) _contactSolver.SolvePosition(ref contacts[i]);
        foreach (var body in _dynamic) TakeVelocities(body, h);
        for (int i = 0; i < contacts.Length; i++) _contactSolver.SolveVelocity(in contacts[i], h);
        foreach (var joint in _joints) joint.Damp(h);
        foreach (var body in _dynamic) Settle(body);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Predict(SolverBody body, float h)
    {
        var source = body.Source!;
        // Pending force and torque act in full in every substep; EndStep clears them only after
        // the last.
        var acceleration = source.PendingForce * body.InverseMass;
        if (source.UseGravity) acceleration += _physics.Gravity;
        // Dividing, rather than subtracting a share, means even huge damping cannot reverse the
        // motion: 10 m/s with damping 2 and h 0.01 gives 10 / 1.02, about 9.8.
        body.Velocity = (body.Velocity + acceleration * h) / (1 + h * source.LinearDamping);
        body.AngularVelocity = (body.AngularVelocity + body.ApplyInverseInertia(source.PendingTorque) * h) / (1 + h * source.AngularDamping);
        ClampSpeeds(body);
        // Saved after forces and clamping but before the move: TakeVelocities measures from this
        // pose and Settle falls back to it.
        body.PreviousPosition = body.Position;
        body.PreviousRotation = body.Rotation;
        body.PreviousVelocity = body.Velocity;
        body.PreviousAngularVelocity = body.AngularVelocity;
        body.Position += body.Velocity * h;
        body.Turn(body.AngularVelocity * h);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindContacts()
    {
        _contacts.Clear();
        // The lists hold only bodies with a shape, as FindNearbyPairs skips the others, so Shape
        // is not null below.
        if (_physics.FloorHeight is { } floor)
            foreach (var body in _onFloor) CollisionDetector.AgainstFloor(body, body.Shape!.Value, floor, _contacts);
        var obstacles = CollectionsMarshal.AsSpan(_obstacles);
        foreach (var (body, obstacle) in _nearObstacles) CollisionDetector.AgainstObstacle(body, body.Shape!.Value, in obstacles[obstacle], _contacts);
        foreach (var (a, b) in _nearBodies) CollisionDetector.AgainstBody(a, a.Shape!.Value, b, b.Shape!.Value, _contacts);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void TakeVelocities(SolverBody body, float h)
    {
        body.Velocity = (body.Position - body.PreviousPosition) / h;
        var delta = body.Rotation * Quaternion.Conjugate(body.PreviousRotation);
        // For a small turn the vector part is about half the angle along the axis: 0.02 rad in
        // 0.001 s gives 0.01 * 2000 = 20 rad/s. A negative W describes the same rotation the long
        // way round, hence the flipped sign.
        var spin = new Vector3(delta.X, delta.Y, delta.Z) * (2f / h);
        body.AngularVelocity = delta.W >= 0 ? spin : -spin;
    }

    /// <summary>Caps the speeds and puts back a body whose numbers went bad, so no NaN ever reaches a transform.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Settle(SolverBody body)
    {
        // Clamping first does not hide bad numbers: NaN fails the length comparison and passes
        // through, and an infinite component becomes NaN when scaled by zero.
        ClampSpeeds(body);
        if (Geometry.IsFinite(body.Position) && Geometry.IsFinite(body.Rotation)
            && Geometry.IsFinite(body.Velocity) && Geometry.IsFinite(body.AngularVelocity)) return;
        Log.Warning($"physics: {body.Source!.GameObject.Name} reset after a non-finite state");
        body.Position = body.PreviousPosition;
        body.Rotation = body.PreviousRotation;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// Used before the move, to keep it within the reach assumed by the pair search, and again in
    /// Settle, because corrections can raise the speed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ClampSpeeds(SolverBody body)
    {
        body.Velocity = Clamp(body.Velocity, _physics.MaxLinearSpeed);
        body.AngularVelocity = Clamp(body.AngularVelocity, _physics.MaxAngularSpeed);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Clamp(Vector3 v, float max)
    {
        float length = v.Length();
        // Keeps the direction: (0, -20, 0) with max 10 becomes (0, -10, 0). A zero vector takes
        // the other branch, so nothing is divided by zero.
        return length > max ? v * (max / length) : v;
    }

    /// <summary>Parents first, so a body nested under another lands where it was simulated.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WriteBack()
    {
        _dynamic.Sort(static (x, y) => x.Depth.CompareTo(y.Depth));
        foreach (var body in _dynamic)
        {
            var transform = body.Source!.Transform;
            transform.Rotation = body.Rotation;
            // Position is the centre of mass, while the transform needs the object's origin.
            transform.Position = body.Origin;
            body.Source.EndStep(body.Velocity, body.AngularVelocity);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PutStillIslandsToSleep(float dt)
    {
        for (int g = 0; g < _islands.GroupCount; g++)
        {
            var group = _islands[g];
            bool skip = false;
            // A group with a sleeper, or with a body this step did not load, is not judged.
            foreach (var body in group) skip |= body.IsSleeping || body.Solver.LoadedAt != _stepNumber;
            if (skip) continue;
            bool still = true;
            // No early exit, so every member's stillness is tracked even when one still moves; a
            // single moving member keeps the whole group awake.
            foreach (var body in group)
            {
                body.TrackStillness(dt);
                still &= body.IsStill;
            }
            if (!still) continue;
            foreach (var body in group) body.FallAsleep();
        }
    }
}
