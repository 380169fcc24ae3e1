using LastShell.Game.match;
using static LastShell.Game.scenes.SceneShapes;

namespace LastShell.Game.scenes;

/// <summary>The shotgun built from primitives: its frame points along +z, the muzzle at the far end.</summary>
internal sealed class GunModel
{
    public GameObject Root = null!;
    public GameObject Barrel = null!;
    public ParticleFlash Fire = null!;
    public GameObject ChamberRound = null!;
    public GameObject Saw = null!;

    public static GunModel Build(GamePalette m)
    {
        var rest = SimpleTransform.FindPosByName("initial", GamePoses.GunPositions())!;
        var gun = Pivot("Gun", null, rest.Position, rest.EulerAngles);
        Box("Receiver", gun, m.GunMetal, new Vector3(0, 0, 0.2f), new Vector3(0.42f, 0.62f, 1.6f));
        Box("Ejection port", gun, m.Blackened, GamePoses.EjectionPort + new Vector3(-0.08f, 0, 0), new Vector3(0.02f, 0.26f, 0.62f));
        Box("Stock", gun, m.Stock, new Vector3(0, -0.2f, -1.75f), new Vector3(0.36f, 0.55f, 2.4f), new Vector3(-6, 0, 0));
        Box("Butt pad", gun, m.Blackened, new Vector3(0, -0.34f, -2.98f), new Vector3(0.38f, 0.66f, 0.12f), new Vector3(-6, 0, 0));
        Box("Grip", gun, m.Stock, new Vector3(0, -0.45f, -0.5f), new Vector3(0.3f, 0.55f, 0.42f), new Vector3(22, 0, 0));
        Box("Trigger guard", gun, m.Blackened, new Vector3(0, -0.4f, 0.1f), new Vector3(0.08f, 0.2f, 0.46f));
        Rod("Barrel stub", gun, m.GunMetal, new Vector3(0, 0.12f, 1.6f), 0.24f, 1.2f);
        Rod("Magazine tube", gun, m.GunMetal, new Vector3(0, -0.13f, 1.58f), 0.2f, 1.15f);
        Box("Forend", gun, m.Stock, new Vector3(0, -0.14f, 1.6f), new Vector3(0.34f, 0.32f, 0.9f));

        var barrel = Rod("Barrel", gun, m.GunMetal, new Vector3(0, 0.12f, 3.3f), 0.24f, 2.2f);
        Part("Muzzle ring", barrel, PrimitiveMesh.Cylinder, m.Blackened, new Vector3(0, 0.48f, 0), new Vector3(1.15f, 0.05f, 1.15f));
        Part("Bead", barrel, PrimitiveMesh.Sphere, m.Brass, new Vector3(0, 0.46f, -0.6f), new Vector3(0.35f, 0.03f, 0.35f));

        var fire = Pivot("Muzzle", gun, new Vector3(0, 0.12f, 4.5f)).AddComponent<ParticleFlash>(f =>
        {
            f.Duration = 0.25f;
            f.Size = 1.4f;
            f.FlashColor = new Color(1f, 0.78f, 0.38f);
        });

        var chamber = RoundModel.Create("Chamber round", gun, m, new Vector3(0, 0.36f, 0.35f), new Vector3(90, 0, 0));
        chamber.SetActive(false);

        var sawPose = SimpleTransform.FindPosByName("sawpos0", GamePoses.GunPositions())!;
        var saw = Pivot("Saw", gun, sawPose.Position);
        saw.Transform.EulerAngles = sawPose.EulerAngles;
        Box("Blade", saw, m.Steel, Vector3.Zero, new Vector3(0.04f, 0.42f, 2f));
        Box("Teeth", saw, m.Blackened, new Vector3(0, -0.22f, 0), new Vector3(0.05f, 0.05f, 2f));
        Box("Handle", saw, m.Stock, new Vector3(0, 0.12f, -1.25f), new Vector3(0.22f, 0.6f, 0.6f));
        saw.SetActive(false);

        gun.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0, -0.05f, 0.75f);
            c.Size = new Vector3(0.9f, 1.3f, 7.6f);
        });
        gun.AddComponent<Outline>(o => o.Enabled = false);
        return new GunModel { Root = gun, Barrel = barrel, Fire = fire, ChamberRound = chamber, Saw = saw };
    }

    /// <summary>The ejected round, at the gun's port as it stands in its ejection pose.</summary>
    public static GameObject DiscardedRound(GamePalette m)
    {
        var pose = SimpleTransform.FindPosByName("discardround", GamePoses.GunPositions())!;
        var turn = Rotation.FromEuler(pose.EulerAngles);
        var at = pose.Position + Vector3.Transform(GamePoses.EjectionPort + new Vector3(0.15f, 0, 0), turn);
        var lying = Rotation.ToEuler(turn * Rotation.FromEuler(new Vector3(90, 0, 0)));
        var round = RoundModel.Create("Discarded round", null, m, at, lying);
        round.SetActive(false);
        return round;
    }
}
