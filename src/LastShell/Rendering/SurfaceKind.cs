namespace LastShell.Desktop.Rendering;

/// <summary>How the lighting shader treats a surface.</summary>
public enum SurfaceKind
{
    /// <summary>Shaded by the scene's lights.</summary>
    Lit,

    /// <summary>Its colour as it is, for outlines.</summary>
    Flat,

    /// <summary>Its colour fading towards the silhouette, for the soft balls of a flash.</summary>
    Glow,
}
