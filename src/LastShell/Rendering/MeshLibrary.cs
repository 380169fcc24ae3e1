using System.Numerics;
using LastShell.Engine.Rendering;
using Raylib_cs;

namespace LastShell.Desktop.Rendering;

/// <summary>The unit shapes, generated once: size 1, centred on the origin, in render space.</summary>
public sealed unsafe class MeshLibrary : IDisposable
{
    private readonly Mesh[] _meshes = new Mesh[Enum.GetValues<PrimitiveMesh>().Length];

    public MeshLibrary()
    {
        _meshes[(int)PrimitiveMesh.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[(int)PrimitiveMesh.Sphere] = Raylib.GenMeshSphere(0.5f, 18, 28);
        var cylinder = Raylib.GenMeshCylinder(0.5f, 1f, 28);
        Recentre(ref cylinder);
        _meshes[(int)PrimitiveMesh.Cylinder] = cylinder;
        var capsule = Raylib.GenMeshSphere(0.5f, 18, 28);
        StretchIntoCapsule(ref capsule);
        _meshes[(int)PrimitiveMesh.Capsule] = capsule;
        _meshes[(int)PrimitiveMesh.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
    }

    public Mesh this[PrimitiveMesh kind] => _meshes[(int)kind];

    /// <summary>Raylib's cylinder stands on the origin; ours is centred like every other shape.</summary>
    private static void Recentre(ref Mesh mesh)
    {
        var positions = new Span<Vector3>(mesh.Vertices, mesh.VertexCount);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var centre = (min + max) / 2;
        for (int i = 0; i < positions.Length; i++) positions[i] -= centre;
        Raylib.UpdateMeshBuffer(mesh, 0, (ReadOnlySpan<Vector3>)positions, 0);
    }

    /// <summary>
    /// Turns a unit sphere into a unit capsule: each half pulled a quarter outwards, the caps flattened to half-ellipsoids.
    /// Stretched to twice its width, as capsules mostly are, the caps come out as true half-spheres.
    /// </summary>
    private static void StretchIntoCapsule(ref Mesh mesh)
    {
        var positions = new Span<Vector3>(mesh.Vertices, mesh.VertexCount);
        var normals = new Span<Vector3>(mesh.Normals, mesh.VertexCount);
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            positions[i] = p with { Y = (p.Y >= 0 ? 0.25f : -0.25f) + p.Y * 0.5f };
            var n = normals[i];
            normals[i] = Vector3.Normalize(n with { Y = n.Y * 2f });
        }
        Raylib.UpdateMeshBuffer(mesh, 0, (ReadOnlySpan<Vector3>)positions, 0);
        Raylib.UpdateMeshBuffer(mesh, 2, (ReadOnlySpan<Vector3>)normals, 0);
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes) Raylib.UnloadMesh(mesh);
    }
}
