using LastShell.Game.match;
using static LastShell.Game.scenes.SceneShapes;

namespace LastShell.Game.scenes;

/// <summary>
/// The life board at the table's left end: a sloping face turned to the lives look, with the opponent's row of
/// eight square red lamps above the player's row of eight round green lamps. A lost life leaves its socket dark.
/// </summary>
internal static class LifeBoard
{
    private static readonly float Length = HealthSystem.MaxLives * GamePoses.LifeSpacing + 0.6f;

    /// <summary>Where the rows run down the face: both above the housing's top, which hides the face's lower part.</summary>
    private const float OpponentRow = -0.74f, PlayerRow = -0.2f;

    /// <summary>How far a lamp's middle stands out of its socket's middle, and the lamp's depth, in the socket's units: its base sits in the socket.</summary>
    private const float LampRise = 1.1f, LampDepth = 2.6f;

    public static (List<GameObject> Player, List<GameObject> Opponent) Build(GamePalette m)
    {
        var board = Pivot("Life board", null, GamePoses.LifeBoard);
        // No longer than the lamps need, so the whole housing stays in the lives look.
        Box("Housing", board, m.Housing, new Vector3(-0.25f, -0.4f, 0), new Vector3(1.6f, 0.8f, Length));
        Box("Back", board, m.Housing, new Vector3(-0.75f, 0.05f, 0), new Vector3(0.6f, 2f, Length));
        var face = Box("Face", board, m.Screen, Vector3.Zero, new Vector3(2.1f, 0.18f, Length - 0.2f), GamePoses.LifeBoardTilt);
        Box("Divider", face, m.Brass, new Vector3((OpponentRow + PlayerRow) / 2 / 2.1f, 0.6f, 0), new Vector3(0.02f, 0.4f, 0.96f));
        var opponent = Row(board, m, m.OpponentLife, PrimitiveMesh.Box, OpponentRow, "Opponent life");
        var player = Row(board, m, m.PlayerLife, PrimitiveMesh.Sphere, PlayerRow, "Player life");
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
            var socket = Part(name + " socket", board, PrimitiveMesh.Cylinder, m.Socket, onFace, new Vector3(0.48f, 0.06f, 0.48f), GamePoses.LifeBoardTilt);
            lives.Add(Part(name, socket, shape, lamp, new Vector3(0, LampRise, 0), new Vector3(0.72f, LampDepth, 0.72f)));
        }
        return lives;
    }
}
