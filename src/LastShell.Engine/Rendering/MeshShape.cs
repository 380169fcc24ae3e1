using System.Numerics;

namespace LastShell.Engine.Rendering;

/// <summary>
/// A mesh built in code: triangles over corners that each carry a position and a normal, in the object's own
/// space. A renderer with a shape draws it instead of its primitive; the front end uploads it once.
/// </summary>
public sealed class MeshShape
{
    public MeshShape(string name, Vector3[] positions, Vector3[] normals, int[] triangles)
    {
        if (positions.Length != normals.Length) throw new ArgumentException("one normal per position", nameof(normals));
        if (triangles.Length % 3 != 0) throw new ArgumentException("three corners per triangle", nameof(triangles));
        if (triangles.Any(i => (uint)i >= (uint)positions.Length)) throw new ArgumentException("a corner past the last position", nameof(triangles));
        Name = name;
        Positions = positions;
        Normals = normals;
        Triangles = triangles;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Size = positions.Length == 0 ? Vector3.Zero : max - min;
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }

    /// <summary>Corner indices, three per triangle, clockwise seen from outside (the scene's left-handed space).</summary>
    public int[] Triangles { get; }

    /// <summary>The extent of the positions along each axis.</summary>
    public Vector3 Size { get; }
}
