/*
 * Checks where the camera goes for each of the player's looks and what it can see from there. The
 * timed tests start a look, run the host for a short while and compare the camera with a position
 * and angles through AssertPose, often once on arrival and once after the return. They use a
 * Matchmaking match, in which nothing starts, so no opening or turn moves the camera meanwhile.
 * The last test plays no motion: it takes each look's eye and angles and asks Sees whether the
 * look's targets fall inside the view.
 */
using LastShell.Engine.Core;
using LastShell.Engine.Rendering;
using LastShell.Game.match;

namespace LastShell.Game.Tests.match;

public class PlayerViewTests
{
    /// <summary>
    /// Largest angle, in degrees, by which a camera may differ from the expected rotation.
    /// </summary>
    private const float Degree = 0.5f;

    /// <summary>
    /// Compares rotations rather than Euler angles, since different triples can describe one
    /// rotation. The angle between two unit quaternions is 2·acos|dot|: equal rotations give a dot
    /// of 1 and 0 degrees. The absolute value is needed because q and -q are the same rotation, and
    /// the cap at 1 keeps a rounding excess from turning the acos into NaN, which would fail the
    /// check.
    /// </summary>
    private static void AssertPose(Player player, Vector3 position, Vector3 angles)
    {
        var t = player.PlayerCamera.Transform;
        Assert.True(Vector3.Distance(position, t.Position) < 1e-3f, $"camera at {t.Position}, expected {position}");
        var q = Rotation.FromEuler(angles);
        float apart = 2 * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(q, t.Rotation)))) * 180 / MathF.PI;
        Assert.True(apart < Degree, $"camera turned {t.EulerAngles}, expected {angles}");
    }

    /// <summary>
    /// Of the four combinations, only a smart return during the player's own turn ends at pitch 55;
    /// the others end at 30.
    /// </summary>
    [Theory]
    [InlineData(true, true, 55)]
    [InlineData(true, false, 30)]
    [InlineData(false, true, 30)]
    [InlineData(false, false, 30)]
    public void Lives_look_returns_to_the_seat_after_its_delay(bool smartReturn, bool myTurn, float pitch)
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        var player = match.Refs.Player;
        GameManager.Turn = myTurn ? 0 : 1;

        player.LookAtHealth(2, smartReturn);
        // The look must have arrived after 0.35 s, and the two-second delay and the way back must
        // both be over 2.34 s after the call.
        match.Host.RunFor(0.35);
        AssertPose(player, Player.HealthLookPosition, Player.HealthLookAngles);
        match.Host.RunFor(1.99);

        AssertPose(player, player.InitialPos, new Vector3(pitch, 0, 0));
    }

    [Fact]
    public void Rounds_look_shows_the_rounds_then_returns_by_itself()
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        var player = match.Refs.Player;

        // Takes no delay and no return flag, yet the camera must be back at the seat 2.34 s after
        // the call.
        player.LookAtRounds();
        match.Host.RunFor(0.35);
        AssertPose(player, Player.RoundsLookPosition, Player.OtherTurnView);
        match.Host.RunFor(1.99);

        AssertPose(player, player.InitialPos, Player.MyTurnView);
    }

    [Fact]
    public void Chamber_look_returns_exactly_to_the_pose_it_started_from()
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        var player = match.Refs.Player;
        var cam = player.PlayerCamera.Transform;
        // Starts about 0.69 away from the seat, far beyond the 0.001 tolerance, so a return to the
        // seat instead of the starting pose would fail.
        cam.Position = player.InitialPos + new Vector3(0.5f, -0.25f, 0.4f);
        cam.EulerAngles = Player.GunView;

        player.LookAtChamberRound(2);
        match.Host.RunFor(0.35);
        AssertPose(player, player.LookAtChamber.Position, player.LookAtChamber.EulerAngles);
        match.Host.RunFor(1.99);

        AssertPose(player, player.InitialPos + new Vector3(0.5f, -0.25f, 0.4f), Player.GunView);
    }

    [Fact]
    public void Camera_moves_follow_real_time_and_finish_while_the_match_is_frozen()
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        var player = match.Refs.Player;
        // Stops game time only after the host is set up. A camera move counted in game time would
        // not advance, and the pose check would fail.
        Time.TimeScale = 0;

        player.TurnCamera(Player.DealView);
        match.Host.RunFor(0.32);

        AssertPose(player, player.InitialPos, Player.DealView);
    }

    [Fact]
    public void Heal_shows_the_syringe_for_two_seconds()
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        var player = match.Refs.Player;

        player.HealPlayer();
        // The checks fall at 0.55 s, 1.95 s and 2.05 s after the call, so the last two enclose the
        // two-second mark.
        match.Host.RunFor(0.55);
        Assert.True(player.Syringe.ActiveSelf);
        Assert.True(Vector3.Distance(player.SyringePos, player.Syringe.Transform.LocalPosition) < 1e-3f);
        match.Host.RunFor(1.4);
        Assert.True(player.Syringe.ActiveSelf);
        match.Host.RunFor(0.1);

        Assert.False(player.Syringe.ActiveSelf);
    }

    [Fact]
    public void Cuffs_come_off_four_seconds_after_the_skipped_turn_clears_them()
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        var player = match.Refs.Player;

        player.CuffPlayer();
        Assert.True(Player.IsCuffed);
        match.Host.RunFor(0.9);
        AssertPose(player, player.InitialPos, Player.CuffView);
        Assert.True(Vector3.Distance(player.CuffPos, player.Cuffs.Transform.Position) < 1e-3f);
        match.Host.RunFor(2);
        AssertPose(player, player.InitialPos, Player.OtherTurnView);

        // Clearing the flag by hand starts the removal without playing a turn. The cuffs must
        // still show 3.95 s later and be gone at 4.05 s.
        Player.IsCuffed = false;
        match.Host.RunFor(3.95);
        Assert.True(player.Cuffs.ActiveSelf);
        match.Host.RunFor(0.1);
        Assert.False(player.Cuffs.ActiveSelf);
    }

    /// <summary>
    /// Brings the point into the eye's own axes, with Z pointing forward, and compares its slopes
    /// with the edges of a 16:9 screen. Points behind the eye or nearer than 0.2 are rejected
    /// before the division by Z. The field of view is vertical, so half of it gives the height
    /// limit: 60 degrees gives tan 30 × 0.96 ≈ 0.554, and 16/9 of that, about 0.985, sideways.
    /// </summary>
    private static bool Sees(Vector3 eye, Vector3 angles, float fieldOfView, Vector3 point)
    {
        var local = Vector3.Transform(point - eye, Quaternion.Inverse(Rotation.FromEuler(angles)));
        if (local.Z < 0.2f) return false;
        // A small margin keeps targets off the very edge of the screen.
        float tan = MathF.Tan(fieldOfView * MathF.PI / 360f) * 0.96f;
        return MathF.Abs(local.Y / local.Z) <= tan && MathF.Abs(local.X / local.Z) <= tan * 16f / 9f;
    }

    /// <summary>
    /// The part before the colon selects the arm of the switch in the test, so it must match there
    /// exactly; the part after it only describes the case. The heal and drink entry has no arm of
    /// its own and is handled by the default one.
    /// </summary>
    public static TheoryData<string> Looks =>
    [
        "rounds look: every round", "lives look: every life marker", "own turn: gun, rounds and both rows of lives",
        "other side's turn: the opponent and the gun", "gun held: both targets", "chamber look: the chambered round",
        "cuffed: the cuffs", "shots: the gun in each shot pose", "heal and drink: syringe and can",
    ];

    [Theory]
    [MemberData(nameof(Looks))]
    public void Each_camera_look_sees_what_it_is_meant_to(string look)
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        var player = match.Refs.Player;
        var gun = match.Gun;
        float fov = player.PlayerCamera.FieldOfView;
        var seat = player.InitialPos;
        var lives = match.Manager.Health0.Lives.Concat(match.Manager.Health1.Lives).Select(l => l.Transform.Position).ToList();
        var rounds = gun.Rounds.Select(r => r.Transform.Position).ToList();
        // Gives the point 0.12 up and 4.5 forward of a pose, measured along the pose's own axes,
        // so that a shot pose is checked at the gun's far end as well as at its origin.
        Vector3 Muzzle(SimpleTransform pose) => pose.Position + Vector3.Transform(new Vector3(0, 0.12f, 4.5f), Rotation.FromEuler(pose.EulerAngles));
        SimpleTransform Pose(string name) => SimpleTransform.FindPosByName(name, gun.Positions)!;

        (Vector3 Eye, Vector3 Angles, List<Vector3> Targets) view = look.Split(':')[0] switch
        {
            "rounds look" => (Player.RoundsLookPosition, Player.OtherTurnView, rounds),
            "lives look" => (Player.HealthLookPosition, Player.HealthLookAngles, lives),
            "own turn" => (seat, Player.MyTurnView, [gun.Transform.Position, Muzzle(Pose("initial")), .. rounds, .. lives]),
            "other side's turn" => (seat, Player.OtherTurnView,
                [match.Refs.Opponent.Transform.Position + new Vector3(0, 13.2f, -0.3f), gun.Transform.Position]),
            "gun held" => (seat, Player.GunView, match.Manager.ChooseShoot.GetComponentsInChildren<Choose>(true)
                .Select(c => c.Transform.Position).ToList()),
            "chamber look" => (player.LookAtChamber.Position, player.LookAtChamber.EulerAngles, [gun.ChamberRound.Transform.Position]),
            "cuffed" => (seat, Player.CuffView, [player.CuffPos]),
            "shots" => (seat, Player.OtherTurnView, new[] { "player0shoot", "player0shoothimself", "player1shoot", "player1shoothimself", "discardround" }
                .SelectMany(p => new[] { Pose(p).Position, Muzzle(Pose(p)) }).ToList()),
            _ => (seat, Player.DrinkView, [
                Vector3.Transform(player.SyringePos, Rotation.FromEuler(Player.DrinkView)) + seat,
                Vector3.Transform(player.Can.Transform.LocalPosition, Rotation.FromEuler(Player.DrinkView)) + seat]),
        };

        Assert.All(view.Targets, p => Assert.True(Sees(view.Eye, view.Angles, fov, p), $"{look}: {p} is out of view"));
    }
}
