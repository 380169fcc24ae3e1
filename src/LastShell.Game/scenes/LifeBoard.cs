using LastShell.Game.match;
using static LastShell.Game.scenes.SceneShapes;

namespace LastShell.Game.scenes;

/// <summary>
/// The life board at the table's left end: a sloping face turned to the lives look, with the opponent's row of
/// eight square red lamps above the player's row of eight round green lamps. A lost life leaves its socket dark.
/// </summary>
internal static class LifeBoard
{
    public static (List<GameObject> Player, List<GameObject> Opponent) Build(GamePalette m)
    {
        var board = Pivot("Life board", null, GamePoses.LifeBoard);
        Box("Housing", board, m.Housing, new Vector3(-0.25f, -0.4f, 0), new Vector3(1.6f, 0.8f, 6.6f));
        Box("Back", board, m.Housing, new Vector3(-0.75f, 0.05f, 0), new Vector3(0.6f, 2f, 6.6f));
        var face = Box("Face", board, m.Screen, Vector3.Zero, new Vector3(2.1f, 0.18f, 6.4f), GamePoses.LifeBoardTilt);
        Box("Divider", face, m.Brass, new Vector3(0, 0.6f, 0), new Vector3(0.02f, 0.4f, 0.96f));
        var opponent = Row(board, m, m.OpponentLife, PrimitiveMesh.Box, -0.5f, "Opponent life");
        var player = Row(board, m, m.PlayerLife, PrimitiveMesh.Sphere, 0.5f, "Player life");
        return (player, opponent);
    }

    /// <summary>Eight lamps along the face; <paramref name="downSlope"/> moves the row toward the viewer.</summary>
    private static List<GameObject> Row(GameObject board, GamePalette m, Material lamp, PrimitiveMesh shape, float downSlope, string name)
    {
        var tilt = Rotation.FromEuler(GamePoses.LifeBoardTilt);
        var lives = new List<GameObject>();
        for (int i = 0; i < HealthSystem.MaxLives; i++)
        {
            float along = (i - (HealthSystem.MaxLives - 1) / 2f) * GamePoses.LifeSpacing;
            var onFace = Vector3.Transform(new Vector3(downSlope, 0.1f, along), tilt);
            var socket = Part(name + " socket", board, PrimitiveMesh.Cylinder, m.Socket, onFace, new Vector3(0.56f, 0.06f, 0.56f), GamePoses.LifeBoardTilt);
            lives.Add(Part(name, socket, shape, lamp, new Vector3(0, 2.6f, 0), new Vector3(0.72f, 4.4f, 0.72f)));
        }
        return lives;
    }
}
