using System.Numerics;

namespace LastShell.Engine.Rendering.Shapes;

/// <summary>
/// Meshes made in code with normals that follow the surface: smooth across a round surface and across gentle
/// bends of a profile, split at sharp edges, flat on caps.
/// </summary>
public static class Shapes
{
    /// <summary>Bends of a profile sharper than this are edges; gentler ones are shaded round.</summary>
    public const float SmoothDegrees = 40f;

    /// <summary>A sphere of diameter 1 centred on the origin.</summary>
    public static MeshShape Sphere(int rings = 16, int segments = 28)
    {
        var b = new ShapeBuilder();
        var grid = new int[rings + 1, segments + 1];
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float around = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(around), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(around));
                grid[r, s] = b.Corner(n * 0.5f, n);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
                b.FacingQuad(grid[r, s], grid[r, s + 1], grid[r + 1, s + 1], grid[r + 1, s]);
        return b.Build("sphere");
    }

    /// <summary>A cylinder along y, diameter 1 and height 1, centred on the origin: a round side and two flat caps.</summary>
    public static MeshShape Cylinder(int segments = 28)
    {
        var b = new ShapeBuilder();
        var bottom = new int[segments + 1];
        var top = new int[segments + 1];
        for (int s = 0; s <= segments; s++)
        {
            var radial = Radial(MathF.Tau * s / segments);
            var across = new Vector3(radial.X, 0, radial.Y);
            bottom[s] = b.Corner(across * 0.5f - Vector3.UnitY * 0.5f, across);
            top[s] = b.Corner(across * 0.5f + Vector3.UnitY * 0.5f, across);
        }
        for (int s = 0; s < segments; s++) b.FacingQuad(bottom[s], bottom[s + 1], top[s + 1], top[s]);
        Cap(b, segments, 0.5f, -0.5f, -Vector3.UnitY, (x, y, h) => new Vector3(x, h, y));
        Cap(b, segments, 0.5f, 0.5f, Vector3.UnitY, (x, y, h) => new Vector3(x, h, y));
        return b.Build("cylinder");
    }

    /// <summary>
    /// A ring lying in the x-z plane round the origin: <paramref name="radius"/> to the middle of its band, whose
    /// cross-section is an ellipse of half-width <paramref name="halfWidth"/> across and <paramref name="halfHeight"/> up.
    /// </summary>
    public static MeshShape Ring(float radius, float halfWidth, float halfHeight, int segments = 32, int sides = 12)
    {
        var b = new ShapeBuilder();
        var grid = new int[segments + 1, sides + 1];
        for (int s = 0; s <= segments; s++)
        {
            var around = Radial(MathF.Tau * s / segments);
            var outward = new Vector3(around.X, 0, around.Y);
            for (int k = 0; k <= sides; k++)
            {
                var section = Radial(MathF.Tau * k / sides);
                var position = outward * (radius + halfWidth * section.X) + Vector3.UnitY * (halfHeight * section.Y);
                var normal = outward * (halfHeight * section.X) + Vector3.UnitY * (halfWidth * section.Y);
                grid[s, k] = b.Corner(position, normal);
            }
        }
        for (int s = 0; s < segments; s++)
            for (int k = 0; k < sides; k++)
                b.FacingQuad(grid[s, k], grid[s + 1, k], grid[s + 1, k + 1], grid[s, k + 1]);
        return b.Build("ring");
    }

    /// <summary>
    /// A surface of revolution about the z axis: the profile's points are (z, radius) from back to front. Ends
    /// with a radius are closed by flat caps.
    /// </summary>
    public static MeshShape Lathe(string name, IReadOnlyList<Vector2> profile, int segments = 24)
    {
        var b = new ShapeBuilder();
        var normals = ProfileNormals(profile, closed: false, n => new Vector2(-n.Y, n.X));
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            var (from, to) = (profile[i], profile[i + 1]);
            var (nFrom, nTo) = normals[i];
            var ringA = new int[segments + 1];
            var ringB = new int[segments + 1];
            for (int s = 0; s <= segments; s++)
            {
                var radial = Radial(MathF.Tau * s / segments);
                Vector3 At(Vector2 p) => new(radial.X * p.Y, radial.Y * p.Y, p.X);
                Vector3 Normal(Vector2 n) => new(radial.X * n.Y, radial.Y * n.Y, n.X);
                ringA[s] = b.Corner(At(from), Normal(nFrom));
                ringB[s] = b.Corner(At(to), Normal(nTo));
            }
            for (int s = 0; s < segments; s++) b.FacingQuad(ringA[s], ringA[s + 1], ringB[s + 1], ringB[s]);
        }
        if (profile[0].Y > 0) Cap(b, segments, profile[0].Y, profile[0].X, -Vector3.UnitZ, (x, y, h) => new Vector3(x, y, h));
        if (profile[^1].Y > 0) Cap(b, segments, profile[^1].Y, profile[^1].X, Vector3.UnitZ, (x, y, h) => new Vector3(x, y, h));
        return b.Build(name);
    }

    /// <summary>
    /// A flat outline in the z-y plane (points as (z, y), in order around it, without holes) extruded along x to
    /// <paramref name="width"/>, centred on x = 0: the sides follow the outline's bends, the two faces are flat.
    /// </summary>
    public static MeshShape Extrude(string name, IReadOnlyList<Vector2> outline, float width)
    {
        var b = new ShapeBuilder();
        float half = width / 2;
        // Outward in the plane: the outline's winding tells which side of each edge is out.
        bool counterClockwise = SignedArea(outline) > 0;
        var normals = ProfileNormals(outline, closed: true, d => counterClockwise ? new Vector2(d.Y, -d.X) : new Vector2(-d.Y, d.X));
        for (int i = 0; i < outline.Count; i++)
        {
            var (from, to) = (outline[i], outline[(i + 1) % outline.Count]);
            var (nFrom, nTo) = normals[i];
            Vector3 N(Vector2 n) => new(0, n.Y, n.X);
            b.FacingQuad(
                b.Corner(new Vector3(-half, from.Y, from.X), N(nFrom)),
                b.Corner(new Vector3(half, from.Y, from.X), N(nFrom)),
                b.Corner(new Vector3(half, to.Y, to.X), N(nTo)),
                b.Corner(new Vector3(-half, to.Y, to.X), N(nTo)));
        }
        var triangles = Triangulate(outline);
        foreach (float side in new[] { -1f, 1f })
        {
            var corners = outline.Select(p => b.Corner(new Vector3(side * half, p.Y, p.X), new Vector3(side, 0, 0))).ToArray();
            for (int t = 0; t < triangles.Count; t += 3) b.Facing(corners[triangles[t]], corners[triangles[t + 1]], corners[triangles[t + 2]]);
        }
        return b.Build(name);
    }

    private static Vector2 Radial(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));

    /// <summary>A flat disc of a radius at a height, facing <paramref name="normal"/>; <paramref name="place"/> puts (x, y, height) in 3D.</summary>
    private static void Cap(ShapeBuilder b, int segments, float radius, float height, Vector3 normal, Func<float, float, float, Vector3> place)
    {
        var centre = b.Corner(place(0, 0, height), normal);
        var rim = new int[segments + 1];
        for (int s = 0; s <= segments; s++)
        {
            var r = Radial(MathF.Tau * s / segments) * radius;
            rim[s] = b.Corner(place(r.X, r.Y, height), normal);
        }
        for (int s = 0; s < segments; s++) b.Facing(centre, rim[s], rim[s + 1]);
    }

    /// <summary>
    /// The normal at both ends of each edge of a profile: the edge's own at a sharp bend, the mean of the two
    /// edges' at a gentle one, so gentle bends shade round.
    /// </summary>
    private static (Vector2 From, Vector2 To)[] ProfileNormals(IReadOnlyList<Vector2> points, bool closed, Func<Vector2, Vector2> outward)
    {
        int edges = closed ? points.Count : points.Count - 1;
        var own = new Vector2[edges];
        for (int i = 0; i < edges; i++)
        {
            var d = points[(i + 1) % points.Count] - points[i];
            own[i] = d.LengthSquared() > 0 ? Vector2.Normalize(outward(Vector2.Normalize(d))) : Vector2.Zero;
        }
        float smooth = MathF.Cos(SmoothDegrees * MathF.PI / 180f);
        Vector2 Blend(int a, int c) => Vector2.Dot(own[a], own[c]) >= smooth ? Vector2.Normalize(own[a] + own[c]) : own[a];
        var result = new (Vector2, Vector2)[edges];
        for (int i = 0; i < edges; i++)
        {
            bool hasBefore = closed || i > 0;
            bool hasAfter = closed || i < edges - 1;
            var from = hasBefore ? Blend(i, (i - 1 + edges) % edges) : own[i];
            var to = hasAfter ? Blend(i, (i + 1) % edges) : own[i];
            result[i] = (from, to);
        }
        return result;
    }

    private static float SignedArea(IReadOnlyList<Vector2> p)
    {
        float area = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var (a, c) = (p[i], p[(i + 1) % p.Count]);
            area += a.X * c.Y - c.X * a.Y;
        }
        return area / 2;
    }

    /// <summary>Ear clipping of a simple polygon: corner indices, three per triangle.</summary>
    private static List<int> Triangulate(IReadOnlyList<Vector2> p)
    {
        var left = Enumerable.Range(0, p.Count).ToList();
        if (SignedArea(p) < 0) left.Reverse();
        var result = new List<int>();
        int guard = 0;
        while (left.Count > 3 && guard++ < 10_000)
        {
            bool clipped = false;
            for (int i = 0; i < left.Count; i++)
            {
                int a = left[(i - 1 + left.Count) % left.Count], c = left[i], d = left[(i + 1) % left.Count];
                if (Cross(p[c] - p[a], p[d] - p[c]) <= 0) continue;
                bool empty = true;
                foreach (int k in left)
                    if (k != a && k != c && k != d && Inside(p[k], p[a], p[c], p[d])) { empty = false; break; }
                if (!empty) continue;
                result.AddRange([a, c, d]);
                left.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break;
        }
        if (left.Count == 3) result.AddRange(left);
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;
}
