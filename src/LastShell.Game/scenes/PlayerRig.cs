/*
 * Builds the player's camera and four props, then hands them to a new Player component together
 * with the poses from GamePoses. The can and the syringe are children of the camera, so they keep
 * their place in the view when it turns; the cuffs and the cigarette have no parent, so their
 * positions are world positions. Each prop is switched off at its root, which hides its parts with
 * it.
 */
using LastShell.Game.match;
using static LastShell.Game.scenes.SceneShapes;

namespace LastShell.Game.scenes;

/// <summary>The player's first-person camera and his props, all hidden until an item shows them.</summary>
internal static class PlayerRig
{
    public static Player Build(GamePalette m)
    {
        var cam = Pivot("Main Camera", null, GamePoses.PlayerEye, Player.OtherTurnView);
        var camera = cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = GamePoses.CameraFieldOfView;
            c.Background = new Color(0.02f, 0.02f, 0.025f);
        });

        var can = Part("Can", cam, PrimitiveMesh.Cylinder, m.Can, new Vector3(0.9f, -0.8f, 2.1f), new Vector3(0.55f, 1.05f, 0.55f), new Vector3(-10, 0, 12));
        // Measured in the can's scaled units: 0.5 up is the can's top end, and 0.96 across comes
        // to 0.96 * 0.55 = 0.528.
        Part("Can top", can, PrimitiveMesh.Cylinder, m.Steel, new Vector3(0, 0.5f, 0), new Vector3(0.96f, 0.04f, 0.96f));
        can.SetActive(false);

        // A pivot gets no scale of its own, so the parts below are sized in plain units and turn
        // together by 55 degrees.
        var syringe = Pivot("Syringe", cam, GamePoses.InitialSyringePos, new Vector3(0, 0, 55));
        Part("Syringe barrel", syringe, PrimitiveMesh.Cylinder, m.Glass, Vector3.Zero, new Vector3(0.2f, 1.1f, 0.2f));
        Part("Syringe fluid", syringe, PrimitiveMesh.Cylinder, m.PlayerLife, new Vector3(0, 0.12f, 0), new Vector3(0.15f, 0.7f, 0.15f));
        Part("Plunger", syringe, PrimitiveMesh.Cylinder, m.Steel, new Vector3(0, -0.7f, 0), new Vector3(0.28f, 0.06f, 0.28f));
        Part("Needle", syringe, PrimitiveMesh.Cylinder, m.Steel, new Vector3(0, 0.8f, 0), new Vector3(0.03f, 0.5f, 0.03f));
        syringe.SetActive(false);

        var cuffs = Pivot("Cuffs", null, GamePoses.InitialCuffPos);
        foreach (int side in new[] { -1, 1 })
        {
            // The rings are 1 across and centred at -0.75 and 0.75, so their inner edges lie at
            // -0.25 and 0.25; the 0.6 wide chain reaches 0.05 into each.
            var ring = Part("Cuff", cuffs, PrimitiveMesh.Cylinder, m.Steel, new Vector3(side * 0.75f, 0, 0), new Vector3(1f, 0.12f, 1f));
            // A felt-coloured disc passes for the opening: in the ring's units its top is 0.2 +
            // 0.35 = 0.55, just above the ring's own 0.5, so it is not buried in the steel.
            Part("Cuff hole", ring, PrimitiveMesh.Cylinder, m.Felt, new Vector3(0, 0.2f, 0), new Vector3(0.72f, 0.7f, 0.72f));
        }
        Box("Chain", cuffs, m.Steel, new Vector3(0, 0.02f, 0), new Vector3(0.6f, 0.08f, 0.1f));
        cuffs.SetActive(false);

        var cig = Pivot("Cig", null, GamePoses.Ashtray + new Vector3(0.25f, 0.18f, 0), new Vector3(0, 0, 86));
        Part("Cig paper", cig, PrimitiveMesh.Cylinder, m.Paper, Vector3.Zero, new Vector3(0.1f, 0.7f, 0.1f));
        Part("Cig ember", cig, PrimitiveMesh.Cylinder, m.Ember, new Vector3(0, 0.37f, 0), new Vector3(0.1f, 0.05f, 0.1f));
        cig.SetActive(false);

        return new GameObject("Player").AddComponent<Player>(p =>
        {
            p.PlayerCamera = camera;
            p.Can = can;
            p.Cig = cig;
            p.Cuffs = cuffs;
            p.Syringe = syringe;
            p.LookAtChamber = GamePoses.LookAtChamber();
            p.InitialCuffPos = GamePoses.InitialCuffPos;
            p.CuffPos = GamePoses.CuffPos;
            p.InitialSyringePos = GamePoses.InitialSyringePos;
            p.SyringePos = GamePoses.SyringePos;
        });
    }
}
