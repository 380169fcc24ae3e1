using System.Numerics;
using LastShell.Engine.Core;
using LastShell.Engine.Rendering;
using Raylib_cs;

namespace LastShell.Desktop.Rendering;

/// <summary>
/// Highlights outlined objects: every mesh of the object and its children drawn once more, grown by the outline's
/// width and showing only its back faces, so a rim in the outline colour shows around the shape.
/// </summary>
public sealed class OutlinePass(LitShader shader, MeshLibrary meshes)
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    public void Draw(List<Outline> outlines)
    {
        if (outlines.Count == 0) return;
        Rlgl.SetCullFace(CullFront);
        foreach (var outline in outlines)
        {
            shader.SetSurface(outline.OutlineColor.ToRaylib(), 0f, SurfaceKind.Flat);
            DrawTree(outline.GameObject, outline.Width);
        }
        Rlgl.SetCullFace(CullBack);
    }

    private void DrawTree(GameObject obj, float width)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer { IsActiveAndEnabled: true } renderer) DrawHull(renderer, width);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) DrawTree(children[i].GameObject, width);
    }

    private void DrawHull(MeshRenderer renderer, float width)
    {
        var world = renderer.Transform.LocalToWorld;
        // A shape built in code is grown by its own extent; the primitives all measure 1.
        var lengths = SceneSpace.AxisLengths(world) * (renderer.Shape?.Size ?? Vector3.One);
        var grow = new Vector3(Grow(lengths.X, width), Grow(lengths.Y, width), Grow(lengths.Z, width));
        var mesh = meshes.For(renderer);
        if (renderer.Shape is null && renderer.Mesh == PrimitiveMesh.Plane)
        {
            // A plane has no back to show; a thin box around it gives the rim.
            mesh = meshes[PrimitiveMesh.Box];
            grow.Y = lengths.Y > 0 ? 2 * width / lengths.Y : 0;
        }
        Raylib.DrawMesh(mesh, shader.Material, SceneSpace.ToRender(Matrix4x4.CreateScale(grow) * world));
    }

    private static float Grow(float length, float width) => length > 1e-6f ? 1f + 2 * width / length : 1f;
}
