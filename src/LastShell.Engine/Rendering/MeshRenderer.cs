using LastShell.Engine.Core;

namespace LastShell.Engine.Rendering;

/// <summary>Draws a primitive shape with a material at the object's transform.</summary>
public sealed class MeshRenderer : Component, IColorTarget
{
    public PrimitiveMesh Mesh = PrimitiveMesh.Box;
    public Material Material = new("default", Color.White);

    public Color Color
    {
        get => Material.Color;
        set => Material.Color = value;
    }
}
