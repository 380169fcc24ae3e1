using System.Numerics;
using LastShell.Engine.Core;
using LastShell.Engine.Physics;

namespace LastShell.Engine.Tests.Physics;

/// <summary>
/// A 10 m room with a table, a chair and a figure of ten rigid parts seated on it, facing -z with the chair back
/// behind it at +z, so the game's hit impulse (0, y, z) throws it back against the seat.
/// </summary>
internal sealed class SeatedFigure
{
    public const float RoomHalfSize = 5f;

    public readonly List<Rigidbody> Parts = new();
    public readonly List<BallJoint> Joints = new();
    public readonly List<BoxCollider> Furniture = new();
    public Rigidbody Pelvis = null!;
    public Rigidbody Chest = null!;
    public Rigidbody Head = null!;

    public static SeatedFigure Build(World world)
    {
        var figure = new SeatedFigure();
        world.Physics.FloorHeight = 0f;
        world.Build(() =>
        {
            Wall("wall east", new Vector3(RoomHalfSize, 1.5f, 0), new Vector3(0.2f, 3f, 10f));
            Wall("wall west", new Vector3(-RoomHalfSize, 1.5f, 0), new Vector3(0.2f, 3f, 10f));
            Wall("wall north", new Vector3(0, 1.5f, RoomHalfSize), new Vector3(10f, 3f, 0.2f));
            Wall("wall south", new Vector3(0, 1.5f, -RoomHalfSize), new Vector3(10f, 3f, 0.2f));
            Wall("ceiling", new Vector3(0, 3.1f, 0), new Vector3(10f, 0.2f, 10f));
            var table = Wall("table", new Vector3(0, 0.725f, -0.8f), new Vector3(1.2f, 0.05f, 0.8f));
            var seat = Wall("seat", new Vector3(0, 0.425f, 0), new Vector3(0.5f, 0.05f, 0.46f));
            var back = Wall("seat back", new Vector3(0, 0.89f, 0.32f), new Vector3(0.5f, 0.9f, 0.05f));
            back.Transform.EulerAngles = new Vector3(10, 0, 0);
            figure.Furniture.AddRange([table, seat, back]);
            figure.BuildFigure();
        });
        return figure;
    }

    /// <summary>Largest distance between the two ends of any joint.</summary>
    public float WorstJointGap() => Joints.Max(JointGap);

    public static float JointGap(BallJoint joint)
    {
        var here = joint.Transform.TransformPoint(joint.Anchor);
        var there = joint.ConnectedBody!.Transform.TransformPoint(joint.ConnectedAnchor!.Value);
        return Vector3.Distance(here, there);
    }

    /// <summary>
    /// Degrees by which each joint's bone (from its anchor to its part's centre) has swung, relative to the parent
    /// part, from where it pointed in <paramref name="seated"/>, the figure's rotations when seated.
    /// </summary>
    public IEnumerable<(BallJoint Joint, float Degrees)> Swings(IReadOnlyList<Quaternion> seated, IReadOnlyList<Vector3> seatedBones)
    {
        for (int i = 0; i < Joints.Count; i++)
        {
            var joint = Joints[i];
            var part = joint.Transform;
            var parent = joint.ConnectedBody!.Transform;
            var boneInPart = Vector3.Transform(seatedBones[i], Quaternion.Conjugate(seated[Parts.IndexOf(joint.GetComponent<Rigidbody>()!)]));
            var restInParent = Vector3.Transform(seatedBones[i], Quaternion.Conjugate(seated[Parts.IndexOf(joint.ConnectedBody)]));
            float cos = Vector3.Dot(Vector3.Transform(boneInPart, part.Rotation), Vector3.Transform(restInParent, parent.Rotation));
            yield return (joint, MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI);
        }
    }

    /// <summary>Each joint's bone in world space now: the unit direction from its anchor to its part's centre.</summary>
    public List<Vector3> Bones() => Joints.Select(j => Vector3.Normalize(j.Transform.Position - j.Transform.TransformPoint(j.Anchor))).ToList();

    /// <summary>Whether a point lies inside one of the table, seat or seat back.</summary>
    public bool InsideFurniture(Vector3 point) => Furniture.Exists(box =>
    {
        var local = Vector3.Transform(point - box.Transform.Position, Quaternion.Conjugate(box.Transform.Rotation));
        var half = box.Size / 2;
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
    });

    public void SetKinematic(bool kinematic)
    {
        foreach (var part in Parts) part.IsKinematic = kinematic;
    }

    private static BoxCollider Wall(string name, Vector3 position, Vector3 size) =>
        new GameObject(name) { Transform = { Position = position } }.AddComponent<BoxCollider>(c => c.Size = size);

    private void BuildFigure()
    {
        var root = new GameObject("figure");
        var pelvis = Box(root, "pelvis", 12f, new Vector3(0, 0.56f, 0.1f), new Vector3(0.34f, 0.2f, 0.22f));
        var chest = Box(root, "chest", 15f, new Vector3(0, 0.87f, 0.1f), new Vector3(0.36f, 0.4f, 0.22f));
        var head = Ball(root, "head", 5f, new Vector3(0, 1.2f, 0.08f), 0.11f);
        (Pelvis, Chest, Head) = (pelvis, chest, head);
        Join(chest, pelvis, new Vector3(0, 0.665f, 0.1f), 35f);
        Join(head, chest, new Vector3(0, 1.08f, 0.09f), 40f);
        foreach (float side in new[] { -1f, 1f })
        {
            var upperArm = Box(root, "upper arm", 2.5f, new Vector3(side * 0.24f, 0.9f, 0.1f), new Vector3(0.09f, 0.3f, 0.09f));
            var lowerArm = Box(root, "lower arm", 1.5f, new Vector3(side * 0.24f, 0.76f, -0.06f), new Vector3(0.08f, 0.08f, 0.28f));
            var thigh = Box(root, "thigh", 8f, new Vector3(side * 0.1f, 0.53f, -0.14f), new Vector3(0.14f, 0.14f, 0.44f));
            var lowerLeg = Box(root, "lower leg", 4f, new Vector3(side * 0.1f, 0.26f, -0.32f), new Vector3(0.11f, 0.44f, 0.11f));
            Join(upperArm, chest, new Vector3(side * 0.24f, 1.04f, 0.1f), 100f);
            Join(lowerArm, upperArm, new Vector3(side * 0.24f, 0.76f, 0.07f), 80f);
            Join(thigh, pelvis, new Vector3(side * 0.1f, 0.56f, 0.06f), 70f);
            Join(lowerLeg, thigh, new Vector3(side * 0.1f, 0.49f, -0.32f), 80f);
        }
    }

    private Rigidbody Box(GameObject root, string name, float mass, Vector3 position, Vector3 size)
    {
        var part = new GameObject(name, root) { Transform = { Position = position } };
        part.AddComponent<BoxCollider>(c => c.Size = size);
        return AddBody(part, mass);
    }

    private Rigidbody Ball(GameObject root, string name, float mass, Vector3 position, float radius)
    {
        var part = new GameObject(name, root) { Transform = { Position = position } };
        part.AddComponent<SphereCollider>(c => c.Radius = radius);
        return AddBody(part, mass);
    }

    private Rigidbody AddBody(GameObject part, float mass)
    {
        var body = part.AddComponent<Rigidbody>(b =>
        {
            b.Mass = mass;
            b.IsKinematic = true;
        });
        Parts.Add(body);
        return body;
    }

    /// <summary>Joins a part to its parent part at a world point, given to both as local anchors.</summary>
    private void Join(Rigidbody part, Rigidbody parent, Vector3 worldPoint, float swingLimit)
    {
        Joints.Add(part.GameObject.AddComponent<BallJoint>(j =>
        {
            j.ConnectedBody = parent;
            j.Anchor = worldPoint - part.Transform.Position;
            j.ConnectedAnchor = worldPoint - parent.Transform.Position;
            j.SwingLimit = swingLimit;
        }));
    }
}
