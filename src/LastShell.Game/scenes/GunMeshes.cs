using LastShell.Engine.Rendering.Shapes;

namespace LastShell.Game.scenes;

/// <summary>
/// The shotgun's shaped parts, built once in the gun's frame (+z toward the muzzle, y up) and each centred on
/// its own origin so an outline grows evenly around it: <see cref="At"/> is where that origin sits in the frame.
/// </summary>
internal static class GunMeshes
{
    public sealed record Part(MeshShape Shape, Vector3 At);

    /// <summary>The receiver's side: a flat top with chamfered ends and the loading port's slope at the front.</summary>
    public static readonly Part Receiver = Extruded("receiver", 0.4f,
        (-0.6f, -0.3f), (-0.6f, 0.2f), (-0.5f, 0.3f), (0.92f, 0.3f), (1f, 0.22f), (1f, -0.12f), (0.9f, -0.3f));

    /// <summary>
    /// A pistol-grip stock seen from the side: the comb falls gently from the receiver to the heel, the butt is
    /// squared, the belly rises to the wrist, and the grip drops and curls forward under it.
    /// </summary>
    public static readonly Part Stock = Extruded("stock", 0.34f,
        (-0.6f, 0.2f), (-1.1f, 0.16f), (-1.8f, 0.13f), (-2.95f, 0.12f), (-3f, 0.06f), (-3f, -0.6f), (-2.94f, -0.66f),
        (-2.4f, -0.55f), (-1.8f, -0.42f), (-1.3f, -0.32f), (-1.08f, -0.36f), (-0.98f, -0.5f), (-0.92f, -0.72f),
        (-0.86f, -0.84f), (-0.74f, -0.88f), (-0.62f, -0.82f), (-0.6f, -0.7f), (-0.57f, -0.48f), (-0.5f, -0.3f));

    public static readonly Part ButtPad = Extruded("butt pad", 0.36f,
        (-3.08f, 0.1f), (-3f, 0.1f), (-3f, -0.64f), (-3.08f, -0.64f));

    /// <summary>The trigger guard: a loop of flat steel under the receiver, open at the top.</summary>
    public static readonly Part TriggerGuard = Extruded("trigger guard", 0.08f,
        (-0.36f, -0.29f), (-0.35f, -0.5f), (-0.24f, -0.6f), (0.2f, -0.6f), (0.33f, -0.5f), (0.36f, -0.29f),
        (0.28f, -0.29f), (0.26f, -0.45f), (0.17f, -0.52f), (-0.19f, -0.52f), (-0.27f, -0.45f), (-0.28f, -0.29f));

    public static readonly Part Trigger = Extruded("trigger", 0.06f,
        (-0.02f, -0.3f), (0.06f, -0.3f), (0.04f, -0.4f), (-0.02f, -0.48f), (-0.06f, -0.47f), (-0.02f, -0.4f));

    /// <summary>The pump around the magazine tube: rounded ends and grooves to grip.</summary>
    public static readonly Part Pump = Turned("pump", -0.13f,
        (1.12f, 0.12f), (1.15f, 0.18f), (1.22f, 0.2f), (1.3f, 0.2f), (1.32f, 0.185f), (1.38f, 0.185f), (1.4f, 0.2f),
        (1.52f, 0.2f), (1.54f, 0.185f), (1.6f, 0.185f), (1.62f, 0.2f), (1.74f, 0.2f), (1.76f, 0.185f), (1.82f, 0.185f),
        (1.84f, 0.2f), (1.98f, 0.2f), (2.05f, 0.18f), (2.08f, 0.12f));

    public static readonly Part BarrelStub = Turned("barrel stub", 0.12f, (1f, 0.12f), (2.2f, 0.12f));

    /// <summary>The barrel past the saw's cut, ending in a crowned muzzle.</summary>
    public static readonly Part Barrel = Turned("barrel", 0.12f,
        (2.2f, 0.12f), (4.3f, 0.12f), (4.32f, 0.135f), (4.42f, 0.135f), (4.45f, 0.1f));

    public static readonly Part MagazineTube = Turned("magazine tube", -0.13f, (1f, 0.1f), (2.2f, 0.1f));

    /// <summary>The tube's front under the long barrel, with its cap: it goes with the barrel when that is sawn off.</summary>
    public static readonly Part MagazineFront = Turned("magazine front", -0.13f,
        (2.2f, 0.1f), (3.72f, 0.1f), (3.74f, 0.115f), (3.86f, 0.115f), (3.9f, 0.08f));

    /// <summary>The bead sight on the muzzle.</summary>
    public static readonly MeshShape Bead = Shapes.Sphere(8, 12);

    /// <summary>An outline in the z-y plane, as (z, y) pairs, extruded across x and centred.</summary>
    private static Part Extruded(string name, float width, params (float Z, float Y)[] outline)
    {
        var centre = Centre(outline);
        var shape = Shapes.Extrude(name, outline.Select(p => new Vector2(p.Z - centre.X, p.Y - centre.Y)).ToArray(), width);
        return new Part(shape, new Vector3(0, centre.Y, centre.X));
    }

    /// <summary>A profile of (z, radius) pairs turned about a line along z at height <paramref name="y"/>, centred.</summary>
    private static Part Turned(string name, float y, params (float Z, float Radius)[] profile)
    {
        float middle = (profile[0].Z + profile[^1].Z) / 2;
        var shape = Shapes.Lathe(name, profile.Select(p => new Vector2(p.Z - middle, p.Radius)).ToArray());
        return new Part(shape, new Vector3(0, y, middle));
    }

    private static Vector2 Centre((float Z, float Y)[] points)
    {
        var min = new Vector2(points.Min(p => p.Z), points.Min(p => p.Y));
        var max = new Vector2(points.Max(p => p.Z), points.Max(p => p.Y));
        return (min + max) / 2;
    }
}
