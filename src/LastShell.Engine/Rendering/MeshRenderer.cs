using LastShell.Engine.Core;

namespace LastShell.Engine.Rendering;

/// <summary>Draws a primitive shape, or a shape built in code, with a material at the object's transform.</summary>
public sealed class MeshRenderer : Component, IColorTarget
{
    public PrimitiveMesh Mesh = PrimitiveMesh.Box;

    /// <summary>A mesh built in code, drawn instead of <see cref="Mesh"/> when set.</summary>
    public MeshShape? Shape;
    public Material Material = new("default", Color.White);

    public Color Color
    {
        get => Material.Color;
        set => Material.Color = value;
    }
}
