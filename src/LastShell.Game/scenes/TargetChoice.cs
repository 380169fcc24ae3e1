using LastShell.Game.match;
using static LastShell.Game.scenes.SceneShapes;

namespace LastShell.Game.scenes;

/// <summary>
/// The two target colliders shown while the gun is held: a red ringed target over the far side for the
/// opponent, an amber diamond near the player for himself, each turned toward the camera.
/// </summary>
internal static class TargetChoice
{
    private static readonly Vector3 FacingCamera = new(-66, 0, 0);

    public static GameObject Build(GamePalette m)
    {
        var choose = new GameObject("ChooseShoot");
        var opponent = Pivot("Shoot opponent", choose, GamePoses.ChooseOpponent, FacingCamera);
        Part("Target", opponent, PrimitiveMesh.Cylinder, m.Target, Vector3.Zero, new Vector3(1.7f, 0.06f, 1.7f));
        Part("Target ring", opponent, PrimitiveMesh.Cylinder, m.TargetRing, new Vector3(0, 0.02f, 0), new Vector3(1.1f, 0.06f, 1.1f));
        Part("Target centre", opponent, PrimitiveMesh.Cylinder, m.Target, new Vector3(0, 0.04f, 0), new Vector3(0.55f, 0.06f, 0.55f));
        AddChoice(opponent, false, new Vector3(1.9f, 0.4f, 1.9f));

        var self = Pivot("Shoot yourself", choose, GamePoses.ChooseSelf, FacingCamera);
        Box("Diamond", self, m.SelfTarget, Vector3.Zero, new Vector3(1.1f, 0.06f, 1.1f), new Vector3(0, 45, 0));
        Box("Diamond core", self, m.TargetRing, new Vector3(0, 0.03f, 0), new Vector3(0.45f, 0.06f, 0.45f), new Vector3(0, 45, 0));
        AddChoice(self, true, new Vector3(1.7f, 0.4f, 1.7f));

        choose.SetActive(false);
        return choose;
    }

    private static void AddChoice(GameObject target, bool choice, Vector3 size)
    {
        target.AddComponent<Choose>(c => c.choice = choice);
        target.AddComponent<BoxCollider>(c => c.Size = size);
    }
}
