using LastShell.Game.items;
using static LastShell.Game.scenes.SceneShapes;

namespace LastShell.Game.scenes;

/// <summary>A stand-in figure seated across the table, facing the player, its forearms on the table.</summary>
internal static class OpponentFigure
{
    public static Opponent Build(GamePalette m)
    {
        var seat = GamePoses.OpponentSeat;
        var figure = Pivot("Opponent", null, seat);
        Box("Hips", figure, m.Cloth, new Vector3(0, 5.5f, 0.3f), new Vector3(3.2f, 1.4f, 2.6f));
        Box("Thighs", figure, m.Cloth, new Vector3(0, 5.3f, -1.4f), new Vector3(3.1f, 1.1f, 3.2f));
        Part("Torso", figure, PrimitiveMesh.Capsule, m.Cloth, new Vector3(0, 9.1f, 0), new Vector3(3.4f, 5.4f, 2.2f), new Vector3(-6, 0, 0));
        Box("Shoulders", figure, m.Cloth, new Vector3(0, 10.9f, -0.1f), new Vector3(4.3f, 0.9f, 1.8f));
        Part("Neck", figure, PrimitiveMesh.Cylinder, m.Skin, new Vector3(0, 11.8f, -0.1f), new Vector3(0.75f, 0.9f, 0.75f));
        var head = Part("Head", figure, PrimitiveMesh.Sphere, m.Skin, new Vector3(0, 13.2f, -0.3f), new Vector3(1.9f, 2.25f, 1.95f));
        Part("Hood", figure, PrimitiveMesh.Sphere, m.Cloth, new Vector3(0, 0.08f, 0.14f), new Vector3(1.12f, 1.04f, 0.92f));
        foreach (int side in new[] { -1, 1 })
        {
            Part("Eye", head, PrimitiveMesh.Sphere, m.Eyes, new Vector3(side * 0.2f, 0.05f, -0.47f), new Vector3(0.13f, 0.07f, 0.06f));
            Part("Upper arm", figure, PrimitiveMesh.Capsule, m.Cloth, new Vector3(side * 2.25f, 9.45f, -0.9f),
                new Vector3(0.85f, 3.3f, 0.85f), new Vector3(28, 0, side * 6));
            Part("Forearm", figure, PrimitiveMesh.Capsule, m.Cloth, new Vector3(side * 1.8f, 7.95f, -3.4f),
                new Vector3(0.85f, 3.4f, 0.85f), new Vector3(-86, side * -12, 0));
            Part("Hand", figure, PrimitiveMesh.Sphere, m.Skin, new Vector3(side * 1.5f, 7.9f, -5.2f), new Vector3(0.8f, 0.5f, 1f));
        }
        var animator = figure.AddComponent<Animator>();
        return figure.AddComponent<Opponent>(o => o.Animator = animator);
    }
}
