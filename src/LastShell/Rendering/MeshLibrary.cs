using System.Numerics;
using LastShell.Engine.Rendering;
using LastShell.Engine.Rendering.Shapes;
using Raylib_cs;

namespace LastShell.Desktop.Rendering;

/// <summary>
/// The meshes on the GPU: the unit shapes (size 1, centred on the origin), made once with normals that shade
/// round surfaces smoothly, and each shape built in code, uploaded the first time it is drawn.
/// </summary>
public sealed unsafe class MeshLibrary : IDisposable
{
    private readonly Mesh[] _primitives = new Mesh[Enum.GetValues<PrimitiveMesh>().Length];
    private readonly Dictionary<MeshShape, Mesh> _shapes = new(ReferenceEqualityComparer.Instance);

    public MeshLibrary()
    {
        _primitives[(int)PrimitiveMesh.Box] = OnTheGpuOnly(Raylib.GenMeshCube(1f, 1f, 1f));
        _primitives[(int)PrimitiveMesh.Sphere] = Upload(Shapes.Sphere(18, 28));
        _primitives[(int)PrimitiveMesh.Cylinder] = Upload(Shapes.Cylinder(28));
        _primitives[(int)PrimitiveMesh.Capsule] = Upload(Capsule(Shapes.Sphere(18, 28)));
        _primitives[(int)PrimitiveMesh.Plane] = OnTheGpuOnly(Raylib.GenMeshPlane(1f, 1f, 1, 1));
    }

    public Mesh this[PrimitiveMesh kind] => _primitives[(int)kind];

    /// <summary>The renderer's mesh: its shape built in code if it has one, else its primitive.</summary>
    public Mesh For(MeshRenderer renderer)
    {
        if (renderer.Shape is not { } shape) return _primitives[(int)renderer.Mesh];
        if (!_shapes.TryGetValue(shape, out var mesh))
        {
            mesh = Upload(shape);
            _shapes.Add(shape, mesh);
        }
        return mesh;
    }

    /// <summary>
    /// Turns a unit sphere into a unit capsule: each half pulled a quarter outwards, the caps flattened to half-ellipsoids.
    /// Stretched to twice its width, as capsules mostly are, the caps come out as true half-spheres.
    /// </summary>
    private static MeshShape Capsule(MeshShape sphere)
    {
        var positions = sphere.Positions.Select(p => p with { Y = (p.Y >= 0 ? 0.25f : -0.25f) + p.Y * 0.5f }).ToArray();
        var normals = sphere.Normals.Select(n => Vector3.Normalize(n with { Y = n.Y * 2f })).ToArray();
        return new MeshShape("capsule", positions, normals, sphere.Triangles);
    }

    /// <summary>
    /// Copies a shape into a mesh in render space and uploads it. Flipping z mirrors the triangles, so each is
    /// turned round again to face out as OpenGL's counter-clockwise front faces do.
    /// </summary>
    private static Mesh Upload(MeshShape shape)
    {
        if (shape.Positions.Length > ushort.MaxValue) throw new ArgumentException($"{shape.Name}: too many corners for 16-bit indices");
        var mesh = new Mesh
        {
            VertexCount = shape.Positions.Length,
            TriangleCount = shape.Triangles.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(shape.Positions.Length * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(shape.Normals.Length * 3 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(shape.Triangles.Length * sizeof(ushort))),
        };
        for (int i = 0; i < shape.Positions.Length; i++)
        {
            var p = SceneSpace.ToRender(shape.Positions[i]);
            var n = SceneSpace.ToRender(shape.Normals[i]);
            mesh.Vertices[3 * i] = p.X;
            mesh.Vertices[3 * i + 1] = p.Y;
            mesh.Vertices[3 * i + 2] = p.Z;
            mesh.Normals[3 * i] = n.X;
            mesh.Normals[3 * i + 1] = n.Y;
            mesh.Normals[3 * i + 2] = n.Z;
        }
        for (int t = 0; t < shape.Triangles.Length; t += 3)
        {
            mesh.Indices[t] = (ushort)shape.Triangles[t];
            mesh.Indices[t + 1] = (ushort)shape.Triangles[t + 2];
            mesh.Indices[t + 2] = (ushort)shape.Triangles[t + 1];
        }
        Raylib.UploadMesh(ref mesh, false);
        return OnTheGpuOnly(mesh);
    }

    /// <summary>
    /// Frees an uploaded mesh's CPU copies of its corners: drawing reads the GPU's buffers only, and nothing here
    /// reads a mesh back. The indices stay, as drawing asks for them to know the mesh is indexed.
    /// </summary>
    private static Mesh OnTheGpuOnly(Mesh mesh)
    {
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in _primitives) Raylib.UnloadMesh(mesh);
        foreach (var mesh in _shapes.Values) Raylib.UnloadMesh(mesh);
        _shapes.Clear();
    }
}
