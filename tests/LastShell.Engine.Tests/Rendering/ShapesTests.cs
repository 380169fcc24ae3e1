using System.Numerics;
using LastShell.Engine.Rendering;
using LastShell.Engine.Rendering.Shapes;

namespace LastShell.Engine.Tests.Rendering;

public class ShapesTests
{
    // An L: concave, so the faces need real ear clipping; given clockwise to check both windings are handled.
    private static readonly Vector2[] Ell = [new(0, 0), new(0, 2), new(1, 2), new(1, 1), new(3, 1), new(3, 0)];
    private static readonly Vector2[] Tube = [new(0, 0.5f), new(2, 0.5f), new(2.2f, 0.56f), new(2.4f, 0.5f), new(4, 0.5f)];

    public static TheoryData<string, double> Solids => new()
    {
        // name, the volume the closed mesh must enclose (polygons fall a little short of true circles)
        { "sphere", Math.PI / 6 },
        { "cylinder", Math.PI / 4 },
        { "ell", 4.0 * 0.5 },
        { "tube", Math.PI * (0.25 * 3.6 + 2 * 0.2 * (0.25 + 0.28 + 0.3136) / 3) },
        // The band's cross-section swept round the ring's middle (Pappus).
        { "ring", 2 * Math.PI * 1 * Math.PI * 0.2 * 0.1 },
    };

    private static MeshShape Make(string name) => name switch
    {
        "sphere" => Shapes.Sphere(),
        "cylinder" => Shapes.Cylinder(),
        "ell" => Shapes.Extrude("ell", Ell, 0.5f),
        "tube" => Shapes.Lathe("tube", Tube, 48),
        "ring" => Shapes.Ring(1, 0.2f, 0.1f, 48, 16),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Each_shape_is_closed_faces_outward_and_its_normals_agree_with_its_faces(string name, double volume)
    {
        var shape = Make(name);
        double enclosed = 0;
        for (int t = 0; t < shape.Triangles.Length; t += 3)
        {
            var (a, b, c) = (shape.Triangles[t], shape.Triangles[t + 1], shape.Triangles[t + 2]);
            var (pa, pb, pc) = (shape.Positions[a], shape.Positions[b], shape.Positions[c]);
            // Clockwise seen from outside in the scene's left-handed space: the plain cross product points out.
            var face = Vector3.Cross(pb - pa, pc - pa);
            foreach (var corner in new[] { a, b, c })
                Assert.True(Vector3.Dot(face, shape.Normals[corner]) > 0, $"{name}: triangle {t / 3} faces away from its normals");
            enclosed += Vector3.Dot(pa, Vector3.Cross(pb, pc)) / 6;
        }
        Assert.All(shape.Normals, n => Assert.Equal(1f, n.Length(), 3));
        // Outward faces over a closed surface enclose its volume; a hole or a flipped face changes it.
        Assert.InRange(enclosed, volume * 0.97, volume * 1.0001);
    }

    [Fact]
    public void Round_surfaces_shade_smoothly_and_edges_stay_sharp()
    {
        var sphere = Shapes.Sphere();
        Assert.All(sphere.Positions.Zip(sphere.Normals), pn => Assert.True(Vector3.Distance(Vector3.Normalize(pn.First), pn.Second) < 1e-4f));

        // On the cylinder's side a corner's normal is level and points straight out; on the caps, straight up or down.
        var cylinder = Shapes.Cylinder();
        foreach (var (p, n) in cylinder.Positions.Zip(cylinder.Normals))
        {
            bool side = MathF.Abs(n.Y) < 1e-4f;
            if (side) Assert.True(Vector3.Distance(Vector3.Normalize(p with { Y = 0 }), n) < 1e-4f);
            else Assert.Equal(MathF.Sign(p.Y), n.Y, 4);
        }
        // Every position the cylinder's corners share lies on a rim, where side meets cap: each is split.
        Assert.Equal(1f, SharedCornerSplits(cylinder), 3);

        // The tube's bulge bends gently: along its side no corner splits (its caps' rims do); the L's corners are right angles.
        Assert.Equal(0f, SharedCornerSplits(Shapes.Lathe("tube", Tube, 48), n => MathF.Abs(n.Z) < 0.9f), 3);
        // A ring is round all over: no corner splits.
        Assert.Equal(0f, SharedCornerSplits(Shapes.Ring(1, 0.2f, 0.1f)), 3);
        var ell = Shapes.Extrude("ell", Ell, 0.5f);
        Assert.All(ell.Positions.Zip(ell.Normals), pn => Assert.True(MathF.Abs(pn.Second.X) is < 1e-4f or > 0.9999f));
    }

    [Theory]
    [InlineData(2, 2, 3)]
    [InlineData(1, 2, 4)]
    [InlineData(0, 3, 6)]
    public void A_shape_refuses_data_that_does_not_fit_together(int normals, int corners, int maxIndex)
    {
        var positions = new Vector3[2];
        Assert.Throws<ArgumentException>(() => new MeshShape("bad", positions, new Vector3[normals], Enumerable.Range(0, corners).Select(i => i % maxIndex).ToArray()));
    }

    /// <summary>Of the corners that share their position with another, the share whose normals differ: 0 smooth, 1 all edges.</summary>
    private static float SharedCornerSplits(MeshShape shape, Func<Vector3, bool>? counted = null)
    {
        var groups = shape.Positions.Select((p, i) => (Key: (MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4)), i))
            .Where(x => counted?.Invoke(shape.Normals[x.i]) ?? true)
            .GroupBy(x => x.Key).Where(g => g.Count() > 1).ToList();
        int split = groups.Count(g => g.Select(x => shape.Normals[x.i]).Any(n => Vector3.Distance(n, shape.Normals[g.First().i]) > 1e-3f));
        return groups.Count == 0 ? 0 : split / (float)groups.Count;
    }
}
