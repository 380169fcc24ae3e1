using LastShell.Engine.Core;

namespace LastShell.Engine.Rendering;

public enum LightKind
{
    /// <summary>A lamp that shines from its position in every direction, fading with distance.</summary>
    Point,

    /// <summary>Light from everywhere alike.</summary>
    Ambient,
}

/// <summary>A light of the scene, read by the front end's shader.</summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Point;
    public Color LightColor = new(1f, 0.82f, 0.6f);
    public float Intensity = 1f;

    /// <summary>Distance at which a point light has faded out.</summary>
    public float Range = 25f;
}
