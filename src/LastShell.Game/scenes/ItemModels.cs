/*
 * Each maker creates a pivot and hangs primitive parts on it, taking its materials from the
 * palette; a null parent leaves the model without a parent. Templates calls five of the makers and
 * turns the results into hidden, named templates with an outline, while Syringe is left out of
 * that list. Part positions and sizes are relative to the pivot, and parts overlap or stand
 * slightly proud of each other so that no gaps or flickering faces show.
 */
using LastShell.Engine.Rendering.Shapes;
using LastShell.Game.items;
using static LastShell.Game.scenes.SceneShapes;

namespace LastShell.Game.scenes;

/// <summary>
/// The five items built from primitives, each with its origin at the middle of its base and an outline for the
/// selection: a white case with red crosses, a saw, a lens in a brass ring, a green can, and two cuffs on a chain.
/// The opponent's props are built by the same makers.
/// </summary>
internal static class ItemModels
{
    /// <summary>The templates in item type order, inactive, for the item manager to copy.</summary>
    public static List<GameObject> Templates(GamePalette m)
    {
        // The position in this list is the item type: the loop below titles each entry by its
        // index. A reordered or inserted entry must be matched in ItemTypes.
        var templates = new List<GameObject>
        {
            Medkit(null, m),
            HandSaw(null, m),
            MagnifyingGlass(null, m),
            EnergyDrink(null, m),
            Handcuffs(null, m),
        };
        for (int type = 0; type < templates.Count; type++)
        {
            templates[type].Name = ItemTypes.Title(type);
            // Added here and not in the makers, so a prop built directly by a maker has no
            // outline. It starts disabled, leaving the highlight to whoever selects the item.
            templates[type].AddComponent<Outline>(o => o.Enabled = false);
            templates[type].SetActive(false);
        }
        return templates;
    }

    public static GameObject Medkit(GameObject? parent, GamePalette m)
    {
        var kit = Pivot("Medkit", parent, Vector3.Zero);
        Box("Case", kit, m.MedkitCase, new Vector3(0, 0.35f, 0), new Vector3(1.7f, 0.7f, 1.2f));
        // It is 0.02 wider and deeper than the case, so it stands out by 0.01 on each side instead
        // of sharing the case's faces.
        Box("Seam", kit, m.MedkitSeam, new Vector3(0, 0.5f, 0), new Vector3(1.72f, 0.04f, 1.22f));
        Box("Handle", kit, m.Blackened, new Vector3(0, 0.6f, 0.62f), new Vector3(0.62f, 0.14f, 0.1f));
        // The case's top is at 0.35 + 0.7 / 2 = 0.7, and this cross spans 0.70 to 0.73, resting on
        // it. The second cross is sunk slightly into the front face at z = -0.6.
        Cross(kit, m, new Vector3(0, 0.715f, 0), new Vector3(0.78f, 0.03f, 0.24f), new Vector3(0.24f, 0.03f, 0.78f));
        Cross(kit, m, new Vector3(0, 0.3f, -0.605f), new Vector3(0.36f, 0.11f, 0.02f), new Vector3(0.11f, 0.36f, 0.02f));
        return kit;
    }

    /// <summary>
    /// Bar and post share one centre and one material, so their overlap in the middle reads as a
    /// single shape.
    /// </summary>
    private static void Cross(GameObject kit, GamePalette m, Vector3 at, Vector3 bar, Vector3 post)
    {
        Box("Cross bar", kit, m.MedkitCross, at, bar);
        Box("Cross post", kit, m.MedkitCross, at, post);
    }

    public static GameObject HandSaw(GameObject? parent, GamePalette m)
    {
        var saw = Pivot("Hand Saw", parent, Vector3.Zero);
        Box("Blade", saw, m.Steel, new Vector3(0.3f, 0.03f, 0), new Vector3(1.6f, 0.04f, 0.56f));
        // The tip spans x from 1.05 to 1.55 and overlaps the blade, which ends at 1.1. Its offset
        // of -0.09 keeps the toothed edge straight at z = -0.28 for both, so the blade narrows
        // only at the back.
        Box("Blade tip", saw, m.Steel, new Vector3(1.3f, 0.03f, -0.09f), new Vector3(0.5f, 0.04f, 0.38f));
        // Nine teeth run from x = -0.4 to -0.4 + 8 * 0.24 = 1.52. Each is a square turned by 45
        // degrees and centred on the blade's edge, so half of it is buried and the other half
        // shows as a point.
        for (int i = 0; i < 9; i++)
            Box("Tooth", saw, m.Steel, new Vector3(-0.4f + i * 0.24f, 0.03f, -0.28f), new Vector3(0.12f, 0.035f, 0.12f), new Vector3(0, 45, 0));
        Box("Back edge", saw, m.GunMetal, new Vector3(0.3f, 0.05f, 0.27f), new Vector3(1.6f, 0.03f, 0.05f));
        Box("Handle", saw, m.Stock, new Vector3(-0.78f, 0.1f, 0.05f), new Vector3(0.7f, 0.2f, 0.72f));
        // No hole is cut: this is a dark block whose top, at 0.21, rises 0.01 above the handle's
        // top at 0.2.
        Box("Grip hole", saw, m.DarkWood, new Vector3(-0.82f, 0.11f, 0.1f), new Vector3(0.34f, 0.2f, 0.28f));
        foreach (float z in new[] { -0.12f, 0.12f })
            Part("Rivet", saw, PrimitiveMesh.Cylinder, m.Brass, new Vector3(-0.48f, 0.2f, z), new Vector3(0.08f, 0.02f, 0.08f));
        return saw;
    }

    public static GameObject MagnifyingGlass(GameObject? parent, GamePalette m)
    {
        var glass = Pivot("Magnifying glass", parent, Vector3.Zero);
        // Ring places a box part at scale one and then swaps its mesh, so the band's size comes
        // from LensRing alone. The lens below uses the same centre, and the two must be moved
        // together.
        Ring(glass, m.Brass, new Vector3(-0.3f, 0.08f, 0), LensRing);
        Part("Lens", glass, PrimitiveMesh.Cylinder, m.Lens, new Vector3(-0.3f, 0.08f, 0), new Vector3(0.92f, 0.03f, 0.92f));
        // Cylinders stand along y, so the turn of 90 degrees about z lays this one and the handle
        // along x.
        Part("Ferrule", glass, PrimitiveMesh.Cylinder, m.Brass, new Vector3(0.32f, 0.08f, 0), new Vector3(0.18f, 0.2f, 0.18f), new Vector3(0, 0, 90));
        Part("Handle", glass, PrimitiveMesh.Cylinder, m.Blackened, new Vector3(0.8f, 0.08f, 0), new Vector3(0.16f, 0.8f, 0.16f), new Vector3(0, 0, 90));
        return glass;
    }

    public static GameObject EnergyDrink(GameObject? parent, GamePalette m)
    {
        var can = Pivot("Energy drink", parent, Vector3.Zero);
        Part("Can", can, PrimitiveMesh.Cylinder, m.DrinkCan, new Vector3(0, 0.6f, 0), new Vector3(0.66f, 1.1f, 0.66f));
        // Slightly wider than the can, 0.67 against 0.66, so that its surface lies outside the
        // can's.
        Part("Band", can, PrimitiveMesh.Cylinder, m.Blackened, new Vector3(0, 0.62f, 0), new Vector3(0.67f, 0.34f, 0.67f));
        Box("Bolt", can, m.DrinkBolt, new Vector3(0, 0.62f, -0.335f), new Vector3(0.2f, 0.2f, 0.02f), new Vector3(0, 0, 45));
        Part("Top", can, PrimitiveMesh.Cylinder, m.Steel, new Vector3(0, 1.18f, 0), new Vector3(0.6f, 0.06f, 0.6f));
        Part("Bottom", can, PrimitiveMesh.Cylinder, m.Steel, new Vector3(0, 0.03f, 0), new Vector3(0.6f, 0.06f, 0.6f));
        Box("Tab", can, m.Steel, new Vector3(0.1f, 1.22f, 0), new Vector3(0.16f, 0.02f, 0.09f));
        return can;
    }

    public static GameObject Handcuffs(GameObject? parent, GamePalette m)
    {
        var cuffs = Pivot("Handcuffs", parent, Vector3.Zero);
        // The sign mirrors one cuff and its lock to x = -0.6 and the other to 0.6.
        foreach (int side in new[] { -1, 1 })
        {
            Ring(cuffs, m.Steel, new Vector3(side * 0.6f, 0.06f, 0), CuffRing);
            Box("Lock", cuffs, m.GunMetal, new Vector3(side * 0.6f, 0.07f, -0.38f), new Vector3(0.26f, 0.13f, 0.16f));
        }
        // The links lie on their sides at x = -0.18, 0 and 0.18, bridging the space between the
        // cuffs.
        for (int i = 0; i < 3; i++)
            Part("Link", cuffs, PrimitiveMesh.Capsule, m.Steel, new Vector3(-0.18f + i * 0.18f, 0.05f, 0), new Vector3(0.08f, 0.16f, 0.08f), new Vector3(0, 0, 90));
        return cuffs;
    }

    /// <summary>
    /// Unlike the items above, its origin is the middle of the barrel, not the base. The needle
    /// points along +y and starts at 0.8 - 0.25 = 0.55, where the barrel ends.
    /// </summary>
    public static GameObject Syringe(GameObject? parent, GamePalette m)
    {
        var syringe = Pivot("Syringe", parent, Vector3.Zero);
        Part("Barrel", syringe, PrimitiveMesh.Cylinder, m.Glass, Vector3.Zero, new Vector3(0.24f, 1.1f, 0.24f));
        Part("Fluid", syringe, PrimitiveMesh.Cylinder, m.PlayerLife, new Vector3(0, 0.1f, 0), new Vector3(0.18f, 0.7f, 0.18f));
        Part("Plunger", syringe, PrimitiveMesh.Cylinder, m.Steel, new Vector3(0, -0.7f, 0), new Vector3(0.32f, 0.06f, 0.32f));
        Part("Needle", syringe, PrimitiveMesh.Cylinder, m.Steel, new Vector3(0, 0.8f, 0), new Vector3(0.03f, 0.5f, 0.03f));
        return syringe;
    }

    // The two rings the items have, made once and shared by every copy.
    private static readonly MeshShape LensRing = Shapes.Ring(0.5f, 0.05f, 0.07f);
    private static readonly MeshShape CuffRing = Shapes.Ring(0.33f, 0.045f, 0.05f);

    /// <summary>A round band lying in the x-z plane of the parent.</summary>
    private static void Ring(GameObject parent, Material material, Vector3 centre, MeshShape ring) =>
        Part("Ring", parent, PrimitiveMesh.Box, material, centre, Vector3.One).GetComponent<MeshRenderer>()!.Shape = ring;
}
