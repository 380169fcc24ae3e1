using System.Numerics;

namespace LastShell.Engine.Rendering.Shapes;

/// <summary>Collects corners and triangles for a <see cref="MeshShape"/>.</summary>
public sealed class ShapeBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<int> _triangles = new();

    public int Corner(Vector3 position, Vector3 normal)
    {
        _positions.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        return _positions.Count - 1;
    }

    /// <summary>A triangle, its corners clockwise seen from the side its normals face.</summary>
    public void Triangle(int a, int b, int c)
    {
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>Two triangles over a quad whose corners go clockwise seen from outside.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>
    /// A triangle turned to face the way its corners' normals point, whatever order they come in; one of no area
    /// (as at the pole of a lathe) is left out.
    /// </summary>
    public void Facing(int a, int b, int c)
    {
        var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (face.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(face, _normals[a] + _normals[b] + _normals[c]) < 0) (b, c) = (c, b);
        Triangle(a, b, c);
    }

    public void FacingQuad(int a, int b, int c, int d)
    {
        Facing(a, b, c);
        Facing(a, c, d);
    }

    public MeshShape Build(string name) => new(name, _positions.ToArray(), _normals.ToArray(), _triangles.ToArray());
}
