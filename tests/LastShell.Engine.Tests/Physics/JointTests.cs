/*
 * Checks that ball joints hold their anchors together, respect a swing limit and remember the pose
 * of their first step. Tests hang a chain or a single rod, hit or move it, step the host and
 * measure the distance between points that should coincide. HangChain builds the chain and Gap
 * measures one of its joints.
 */
using System.Numerics;
using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Physics;

namespace LastShell.Engine.Tests.Physics;

public class JointTests
{
    private const float LinkLength = 0.3f;

    /// <summary>
    /// Links of alternating mass hanging from a fixed point, each object a child of the one above. The bodies are
    /// added bottom first, so the step cannot rely on meeting parents before their children.
    /// </summary>
    private static List<BallJoint> HangChain(int links)
    {
        var objects = new List<GameObject>();
        for (int i = 0; i < links; i++)
        {
            var link = new GameObject($"link {i}", i == 0 ? null : objects[i - 1]);
            // Link centres are 0.3 apart starting at 2.85, so the top of the first link is at
            // height 3, where the chain is fixed.
            link.Transform.Position = new Vector3(0, 3 - (i + 0.5f) * LinkLength, 0);
            objects.Add(link);
        }
        var bodies = new Rigidbody[links];
        for (int i = links - 1; i >= 0; i--)
        {
            objects[i].AddComponent<BoxCollider>(c => c.Size = new Vector3(0.08f, LinkLength, 0.08f));
            // Even links weigh 1 and odd ones 20, so every joint couples masses that differ
            // twentyfold, which is hard on an iterative solver.
            bodies[i] = objects[i].AddComponent<Rigidbody>(b => b.Mass = i % 2 == 0 ? 1f : 20f);
        }
        // Joints come last because each one refers to the body above, and with bodies added bottom
        // first that body would not exist earlier.
        return objects.Select((link, i) => link.AddComponent<BallJoint>(j =>
        {
            j.ConnectedBody = i == 0 ? null : bodies[i - 1];
            j.Anchor = new Vector3(0, LinkLength / 2, 0);
            // The first link has no connected body, so its connected anchor is a point in the
            // world; the others use the lower end of the link above, in that link's own frame.
            j.ConnectedAnchor = i == 0 ? new Vector3(0, 3, 0) : new Vector3(0, -LinkLength / 2, 0);
        })).ToList();
    }

    /// <summary>
    /// Distance between the two anchors in world space, 0 for a perfect joint. It needs
    /// ConnectedAnchor to be set, as HangChain does for each joint.
    /// </summary>
    private static float Gap(BallJoint joint)
    {
        var here = joint.Transform.TransformPoint(joint.Anchor);
        var there = joint.ConnectedBody is { } body ? body.Transform.TransformPoint(joint.ConnectedAnchor!.Value) : joint.ConnectedAnchor!.Value;
        return Vector3.Distance(here, there);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_chain_of_light_and_heavy_links_holds_together_after_a_hard_impulse(int hitLink)
    {
        using var host = new GameHost();
        var joints = HangChain(6);
        var hit = joints[hitLink].GetComponent<Rigidbody>()!;

        hit.AddForce(new Vector3(7000, 3000, -5000), ForceMode.Impulse);
        float worst = 0f;
        for (int frame = 0; frame < 180; frame++)
        {
            host.Step();
            // The largest gap over all joints and frames is kept, so a joint that opens briefly
            // and closes again still fails the test.
            worst = MathF.Max(worst, joints.Max(Gap));
            Assert.All(joints, j => Assert.True(TestBodies.IsFinite(j.Transform.Position)));
        }

        Assert.InRange(worst, 0f, 0.02f);
    }

    [Theory]
    [InlineData(30f, 0f, 33f)]
    [InlineData(null, 45f, 180f)]
    public void A_swing_limit_keeps_the_bone_in_its_cone(float? limit, float minWorst, float maxWorst)
    {
        using var host = new GameHost();
        // A unit box scaled to size: anchors are in the object's own (scaled) frame, so (0, 0.5, 0) is its top.
        var rod = new GameObject("rod") { Transform = { Position = new Vector3(0, 2, 0), LocalScale = new Vector3(0.1f, 0.4f, 0.1f) } };
        rod.AddComponent<BoxCollider>();
        var body = rod.AddComponent<Rigidbody>(b => b.Mass = 2f);
        rod.AddComponent<BallJoint>(j =>
        {
            j.Anchor = new Vector3(0, 0.5f, 0);
            j.SwingLimit = limit;
        });
        // The joint fixes its anchor to the world at its first step, so the pivot is read only
        // after that and before the rod is hit.
        host.Step();
        var pivot = rod.Transform.TransformPoint(new Vector3(0, 0.5f, 0));

        body.AddForce(new Vector3(30, 0, 10), ForceMode.Impulse);
        float worst = 0f;
        for (int frame = 0; frame < 120; frame++)
        {
            host.Step();
            // Angle in degrees between the rod's downward axis and straight down. Rounding can
            // push the dot product just past 1, where Acos gives NaN, so it is clamped.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(-rod.Transform.Up, -Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
            worst = MathF.Max(worst, angle);
            Assert.InRange(Vector3.Distance(pivot, rod.Transform.TransformPoint(new Vector3(0, 0.5f, 0))), 0f, 0.01f);
        }

        // The case without a limit must swing past 45 degrees, which proves that the same hit
        // would break the 30 degree limit if it were not enforced; 3 degrees of overshoot are
        // allowed.
        Assert.InRange(worst, minWorst, maxWorst);
    }

    [Fact]
    public void A_joint_takes_its_rest_pose_at_its_first_step_even_while_nothing_is_simulated()
    {
        using var host = new GameHost();
        var rod = new GameObject("rod") { Transform = { Position = new Vector3(0, 2, 0), LocalScale = new Vector3(0.1f, 0.4f, 0.1f) } };
        rod.AddComponent<BoxCollider>();
        var body = rod.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        rod.AddComponent<BallJoint>(j => j.Anchor = new Vector3(0, 0.5f, 0));
        host.RunFor(0.1);
        var pivot = rod.Transform.TransformPoint(new Vector3(0, 0.5f, 0));

        // Animated elsewhere while kinematic, then let go: the joint pulls it back to the point of its first step.
        rod.Transform.Position = new Vector3(0.3f, 2, 0);
        // The rod was moved 0.3 sideways after the pivot was taken, so returning to within 0.01
        // shows that the joint kept the earlier point and did not take a new one on release.
        body.IsKinematic = false;
        host.RunFor(2);

        Assert.InRange(Vector3.Distance(pivot, rod.Transform.TransformPoint(new Vector3(0, 0.5f, 0))), 0f, 0.01f);
    }
}
