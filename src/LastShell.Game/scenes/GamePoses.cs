using LastShell.Game.match;

namespace LastShell.Game.scenes;

/// <summary>
/// Where things stand in the game scene (1 unit is about 10 cm). The player sits at the near side (low z) looking
/// along +z; the rounds are shown on the table's right part, where the rounds look points; the life board stands
/// at the table's left end, where the lives look points; both are in view from the player's seat.
/// </summary>
internal static class GamePoses
{
    public const float TableTop = -7f;
    public const float Floor = -14.5f;
    public static readonly Vector3 TableCentre = new(-18.25f, TableTop, 8.4f);
    public static readonly Vector2 TableSize = new(30.5f, 17.2f);

    public const float CameraFieldOfView = 65f;
    public static readonly Vector3 PlayerEye = new(-21f, 0f, 0f);
    public static readonly Vector3 OpponentSeat = new(-21f, Floor, 21f);

    public static readonly Vector3 GunRest = new(-21f, TableTop + 0.74f, 6f);

    /// <summary>Centre of the row of rounds shown for a new magazine; the rounds look's centre ray meets it.</summary>
    public static readonly Vector3 RoundsRow = new(-12.75f, TableTop, 8.6f);
    public const float RoundSpacing = 0.7f;

    /// <summary>
    /// Centre of the life board's sloping face, turned toward the lives look; far enough along the table that the
    /// whole housing is in view both in the lives look and from the seat.
    /// </summary>
    public static readonly Vector3 LifeBoard = new(-29.1f, -6.2f, 9.35f);
    public static readonly Vector3 LifeBoardTilt = new(0, 0, -60);
    public const float LifeSpacing = 0.62f;

    /// <summary>The tray of spent rounds, on the felt just behind the gun's stock, clear of both rows and of the rounds look.</summary>
    public static readonly Vector3 ShellTray = new(-24.6f, TableTop, 8.3f);
    public const float ShellTrayTurn = 0f;

    /// <summary>Where the gun's ejection port sits, in the gun's frame.</summary>
    public static readonly Vector3 EjectionPort = new(0.3f, 0.1f, 0.35f);

    public static List<SimpleTransform> GunPositions() =>
    [
        new("initial", GunRest, new Vector3(0, 90, 0)),
        new("discardround", new Vector3(-21f, -4.4f, 5.2f), new Vector3(-10, 90, 40)),
        new("player0shoot", new Vector3(-21f, -3.6f, 5f), new Vector3(-6, 0, 0)),
        new("player0shoothimself", new Vector3(-19.6f, -2.4f, 6.6f), new Vector3(5.5f, -167, 0)),
        new("player1shoot", new Vector3(-24.5f, -3.4f, 13.5f), new Vector3(-1.6f, 165.5f, 0)),
        new("player1shoothimself", new Vector3(-22.4f, -3.6f, 14.2f), new Vector3(-19.9f, 12.7f, 0)),
        new("sawpos0", new Vector3(0f, 0.62f, 2.2f), Vector3.Zero),
        new("sawpos1", new Vector3(0.55f, 0.5f, 2.2f), Vector3.Zero),
        new("sawpos2", new Vector3(-0.55f, 0.5f, 2.2f), Vector3.Zero),
    ];

    /// <summary>The camera pose that looks into the chamber of the gun at rest.</summary>
    public static SimpleTransform LookAtChamber() => new("lookatchamber", new Vector3(-21.4f, -4.1f, 4.4f), new Vector3(45.5f, 25.1f, 0));

    public static readonly Vector3 InitialCuffPos = new(-21f, -5.2f, 7.5f);
    public static readonly Vector3 CuffPos = new(-21f, -6.45f, 3.2f);
    public static readonly Vector3 InitialSyringePos = new(1.7f, -1.6f, 2.2f);
    public static readonly Vector3 SyringePos = new(0.55f, -0.75f, 2f);

    public static readonly Vector3 ChooseOpponent = new(-21f, -4.8f, 10.5f);
    public static readonly Vector3 ChooseSelf = new(-21f, -6.1f, 3f);

    /// <summary>The line through both seats, across from the gun's middle; the two rows are laid out about it.</summary>
    public const float SeatLineX = -21f;

    /// <summary>
    /// The local row's places from the player's left, as offsets from the seat line, leaving the middle to the target.
    /// The opponent's row lies across in mirror order: its place 0 on the player's right, as the other device's
    /// place 0 is on its own left.
    /// </summary>
    public static readonly float[] LocalItemPlaceOffsets = [-5.6f, -2.8f, 2.8f, 5.6f];
    public static readonly float[] OpponentItemPlaceOffsets = [5.6f, 2.8f, -2.8f, -5.6f];
    public const float LocalItemRowZ = 3.9f;
    public const float OpponentItemRowZ = 11f;

    /// <summary>The ashtray and its cigarette, in the near left corner clear of the player's row.</summary>
    public static readonly Vector3 Ashtray = new(-28.5f, TableTop + 0.12f, 2.6f);

    /// <summary>Where a dealt item floats: in the middle of the dealing view, between the player and his row.</summary>
    public static readonly Vector3 FloatingPos = new(SeatLineX, -4.4f, 2.3f);
}
