/*
 * Puts together the shotgun from the shapes in GunMeshes and returns the pieces that other
 * components drive. There are two levels: the outer gun object carries the pose, collider and
 * outline, and the body inside it carries the visible parts and takes the recoil. Pump, barrel and
 * saw have pivots of their own so that they can be moved or hidden separately. Pieces that appear
 * only during play, such as the saw, smoke and chamber round, are built at once and left inactive.
 * DiscardedRound is separate and belongs to no parent.
 */
using LastShell.Game.match;
using static LastShell.Game.scenes.SceneShapes;

namespace LastShell.Game.scenes;

/// <summary>The shotgun: shaped parts on a body that takes the recoil; its frame points along +z, the muzzle at the far end.</summary>
internal sealed class GunModel
{
    /// <summary>
    /// Build assigns all six fields in its closing initializer; the null! only satisfies the
    /// compiler, so an instance made any other way would hold nulls.
    /// </summary>
    public GameObject Root = null!;
    public GameObject Barrel = null!;
    public ParticleFlash Fire = null!;
    public GameObject ChamberRound = null!;
    public GameObject Saw = null!;
    public GunEffects Effects = null!;

    public static GunModel Build(GamePalette m)
    {
        // The poses are found by name and the result is taken as non-null, so renaming an entry in
        // GunPositions breaks the build of the scene here.
        var rest = SimpleTransform.FindPosByName("initial", GamePoses.GunPositions())!;
        var gun = Pivot("Gun", null, rest.Position, rest.EulerAngles);
        // Every part hangs from the body, which the recoil kicks; the gun's own transform is the pose.
        var body = Pivot("Body", gun, Vector3.Zero);
        Shaped("Receiver", body, m.GunMetal, GunMeshes.Receiver);
        // The port pose lies 0.3 from the gun's middle; taking off 0.1 brings this thin plate to
        // 0.2, the side face of the 0.4 wide receiver, where it stands out by 0.01.
        Box("Ejection port", body, m.Blackened, GamePoses.EjectionPort + new Vector3(-0.1f, 0, 0), new Vector3(0.02f, 0.26f, 0.62f));
        Shaped("Stock", body, m.Stock, GunMeshes.Stock);
        Shaped("Butt pad", body, m.Blackened, GunMeshes.ButtPad);
        Shaped("Trigger guard", body, m.Blackened, GunMeshes.TriggerGuard);
        Shaped("Trigger", body, m.GunMetal, GunMeshes.Trigger);
        Shaped("Barrel stub", body, m.GunMetal, GunMeshes.BarrelStub);
        Shaped("Magazine tube", body, m.GunMetal, GunMeshes.MagazineTube);
        // At the body's origin, because the shape already carries its place in the gun's frame;
        // GunEffects can then move the pump by this transform alone.
        var pump = Pivot("Pump", body, Vector3.Zero);
        Shaped("Forend", pump, m.Stock, GunMeshes.Pump);

        // Holds what lies beyond the cut at z 2.2, where the barrel stub and magazine tube end, so
        // hiding this one object shortens both tubes.
        var barrel = Pivot("Barrel", body, Vector3.Zero);
        Shaped("Barrel tube", barrel, m.GunMetal, GunMeshes.Barrel);
        Shaped("Magazine front", barrel, m.GunMetal, GunMeshes.MagazineFront);
        // A dark disc, turned so that its axis runs along z and set 0.001 past the muzzle's end at
        // 4.45, which keeps it from being hidden in the barrel's end face.
        Part("Bore", barrel, PrimitiveMesh.Cylinder, m.Blackened, new Vector3(0, 0.12f, 4.451f), new Vector3(0.17f, 0.002f, 0.17f), new Vector3(90, 0, 0));
        Part("Bead", barrel, PrimitiveMesh.Sphere, m.Brass, new Vector3(0, 0.26f, 4.3f), new Vector3(0.07f, 0.07f, 0.07f)).GetComponent<MeshRenderer>()!.Shape = GunMeshes.Bead;

        // Hangs from the body and not from the barrel, so the flash and smoke do not depend on
        // whether the Barrel object is active.
        var muzzle = Pivot("Muzzle", body, new Vector3(0, 0.12f, 4.5f));
        var fire = muzzle.AddComponent<ParticleFlash>(f =>
        {
            f.Duration = 0.25f;
            f.Size = 2f;
            f.FlashColor = new Color(1f, 0.78f, 0.38f);
        });
        var roomFlash = Pivot("Room flash", body, new Vector3(0, 0.6f, 5f)).AddComponent<Light>(l =>
        {
            l.LightColor = new Color(1f, 0.8f, 0.55f);
            l.Range = 45f;
            l.Enabled = false;
        });
        var smoke = new List<MeshRenderer>();
        for (int i = 0; i < 4; i++)
        {
            // Each puff gets a material of its own instead of one from the palette, so the puffs
            // need not share a colour while they fade.
            var puff = Part("Smoke", muzzle, PrimitiveMesh.Sphere, new Material("smoke", new Color(0.78f, 0.76f, 0.72f, 0.16f)) { Emission = 0.3f }, Vector3.Zero, Vector3.One);
            smoke.Add(puff.GetComponent<MeshRenderer>()!);
            puff.SetActive(false);
        }

        var chamber = RoundModel.Create("Chamber round", body, m, new Vector3(0, 0.36f, 0.35f), new Vector3(90, 0, 0));
        chamber.SetActive(false);

        var sawPose = SimpleTransform.FindPosByName("sawpos0", GamePoses.GunPositions())!;
        // A child of the gun, not the body, since the saw poses are given in the gun's frame and
        // recoil should not carry the saw along.
        var saw = Pivot("Saw", gun, sawPose.Position);
        saw.Transform.EulerAngles = sawPose.EulerAngles;
        Box("Blade", saw, m.Steel, Vector3.Zero, new Vector3(0.04f, 0.42f, 2f));
        Box("Teeth", saw, m.Blackened, new Vector3(0, -0.22f, 0), new Vector3(0.05f, 0.05f, 2f));
        Box("Handle", saw, m.Stock, new Vector3(0, 0.12f, -1.25f), new Vector3(0.22f, 0.6f, 0.6f));
        saw.SetActive(false);

        // Spans z -3.05 to 4.55, nearly the whole length from butt pad to muzzle. On the outer
        // object it stays with the pose while the body kicks.
        gun.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0, -0.05f, 0.75f);
            c.Size = new Vector3(0.9f, 1.3f, 7.6f);
        });
        gun.AddComponent<Outline>(o => o.Enabled = false);
        var effects = gun.AddComponent<GunEffects>(e =>
        {
            e.Body = body.Transform;
            e.Pump = pump.Transform;
            e.RoomFlash = roomFlash;
            e.Smoke = smoke;
        });
        return new GunModel { Root = gun, Barrel = barrel, Fire = fire, ChamberRound = chamber, Saw = saw, Effects = effects };
    }

    /// <summary>A part with a shape built in code, at the place the shape was made for.</summary>
    private static GameObject Shaped(string name, GameObject parent, Material material, GunMeshes.Part part)
    {
        // The box is only a starting primitive that the next line replaces. Scale stays at one
        // because the shape has its real size, and At undoes its centring: the barrel stub runs
        // from z 1 to 2.2, so it sits at 1.6.
        var go = Part(name, parent, PrimitiveMesh.Box, material, part.At, Vector3.One);
        go.GetComponent<MeshRenderer>()!.Shape = part.Shape;
        return go;
    }

    /// <summary>The ejected round, at the gun's port as it stands in its ejection pose.</summary>
    public static GameObject DiscardedRound(GamePalette m)
    {
        var pose = SimpleTransform.FindPosByName("discardround", GamePoses.GunPositions())!;
        var turn = Rotation.FromEuler(pose.EulerAngles);
        // The offset is in the gun's frame, so it is turned by the ejection pose before being
        // added. The extra 0.15 moves the round outward, clear of the port.
        var at = pose.Position + Vector3.Transform(GamePoses.EjectionPort + new Vector3(0.15f, 0, 0), turn);
        // The quarter turn about x is the one the chamber round has; combined with the gun's turn
        // it lays the round along the barrel.
        var lying = Rotation.ToEuler(turn * Rotation.FromEuler(new Vector3(90, 0, 0)));
        var round = RoundModel.Create("Discarded round", null, m, at, lying);
        round.SetActive(false);
        return round;
    }
}
