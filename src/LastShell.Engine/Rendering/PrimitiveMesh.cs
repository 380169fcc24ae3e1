namespace LastShell.Engine.Rendering;

/// <summary>The unit shapes the front end can draw; the object's scale sizes them. All are centred on the origin.</summary>
public enum PrimitiveMesh
{
    /// <summary>A cube of side 1.</summary>
    Box,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>A cylinder along y, diameter 1 and height 1.</summary>
    Cylinder,

    /// <summary>A capsule along y, diameter 1 and height 1 (caps included).</summary>
    Capsule,

    /// <summary>A flat square of side 1 in the x-z plane, facing up.</summary>
    Plane,
}
