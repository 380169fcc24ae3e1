/*
 * Places the player's camera at the poses the game uses and works out by projection, without
 * drawing anything, whether things fall inside the picture. LookFromSeat sets the pose, InView
 * turns a world point into a share of the view, and AssertInside demands a margin from each edge.
 * The camera is shared within a match, so each new pose replaces the last and points must be
 * checked before the next is set. The last test leaves the camera aside and compares the lamps
 * with their sockets and housing.
 */
using LastShell.Engine.Core;
using LastShell.Engine.Rendering;
using LastShell.Game.items;
using LastShell.Game.match;
using LastShell.Game.Tests.match;

namespace LastShell.Game.Tests.items;

/// <summary>Where the items, the figure and the life board land in the player's view, by projecting them through the camera at its poses.</summary>
public class SceneViewTests
{
    /// <summary>
    /// The view's shape is fixed here, so the results do not depend on any window. A narrower view
    /// would cut off more at the sides.
    /// </summary>
    private const float Aspect = 16f / 9;

    /// <summary>A world point's place in the view, 0 to 1 from the top left, or null behind the camera.</summary>
    private static Vector2? InView(Camera camera, Vector3 world)
    {
        // Moves the point into the camera's own axes, where Z is the distance ahead; the inverse
        // rotation undoes the way the camera is turned.
        var local = Vector3.Transform(world - camera.Transform.Position, Quaternion.Inverse(camera.Transform.Rotation));
        if (local.Z <= camera.Near) return null;
        // The field of view is vertical and in degrees; dividing by 360 instead of 180 also halves
        // it. For 60 degrees this is the tangent of 30, about 0.577.
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        // A point straight ahead gives (0.5, 0.5). One at a height of Z times the tangent gives 0
        // for Y, the top edge, because Y is counted downwards.
        return new Vector2((local.X / (local.Z * tan * Aspect) + 1) / 2, (1 - local.Y / (local.Z * tan)) / 2);
    }

    private static Camera LookFromSeat(MatchHost match, Vector3 euler)
    {
        var camera = match.Refs.Player.PlayerCamera;
        camera.Transform.Position = match.Refs.Player.InitialPos;
        camera.Transform.EulerAngles = euler;
        return camera;
    }

    private static void AssertInside(Camera camera, IEnumerable<Vector3> points, float margin, string what)
    {
        foreach (var p in points)
        {
            var at = InView(camera, p);
            // The pattern does not match null, so a point behind the camera fails like one outside
            // the margin. A margin of 0.15 allows 0.15 to 0.85 on both axes.
            Assert.True(at is { X: var x, Y: var y } && x >= margin && x <= 1 - margin && y >= margin && y <= 1 - margin,
                $"{what} at {p} shows at {at}");
        }
    }

    /// <summary>
    /// Takes the centre of each drawn part, not its outline, so the margins have to leave room for
    /// the part's size.
    /// </summary>
    private static IEnumerable<Vector3> Shapes(GameObject item) =>
        item.GetComponentsInChildren<MeshRenderer>().Select(r => r.Transform.Position);

    [Fact]
    public void The_dealt_item_floats_well_inside_the_dealing_view_above_the_players_row()
    {
        using var match = ItemTable.Online();
        match.Items().GiveItems(1);
        var camera = LookFromSeat(match, Player.DealView);

        AssertInside(camera, Shapes(ItemManager.ItemFloating!), 0.15f, "the floating item");
        AssertInside(camera, match.Items().ItemsPlace0.Select(p => p.Transform.Position), 0.05f, "a place of the player's row");
    }

    [Fact]
    public void Both_rows_with_raised_items_are_in_the_view_of_the_players_turn()
    {
        using var match = ItemTable.Online();
        var camera = LookFromSeat(match, Player.MyTurnView);
        var mine = match.Items().ItemsPlace0;
        var theirs = match.Items().ItemPlace1;

        // A selected item is raised by 1 and stands up to 1.2 high; the opponent's items stay at rest.
        AssertInside(camera, mine.Select(p => p.Transform.Position + new Vector3(0, 1.95f, 0)), 0.05f, "the top of a raised item");
        // An item rests 0.25 below its place and is up to 1.2 high, so its top is at 0.95; the
        // 1.95 used for the player's row adds the raise of 1.
        AssertInside(camera, theirs.Select(p => p.Transform.Position + new Vector3(0, 0.95f, 0)), 0.04f, "the top of an opponent's item");
        AssertInside(camera, mine.Concat(theirs).Select(p => p.Transform.Position - new Vector3(0, 0.25f, 0)), 0.05f, "a place");
    }

    [Fact]
    public void The_figure_and_its_row_face_the_player_in_the_view_of_the_opponents_turn()
    {
        using var match = ItemTable.Online();
        match.Host.Step();
        var camera = LookFromSeat(match, Player.OtherTurnView);
        var opponent = match.Refs.Opponent;

        // The shins are left out, so the view may cut them off; the other parts must show.
        AssertInside(camera, opponent.BodyParts.Where(b => !b.GameObject.Name.Contains("shin")).Select(b => b.Transform.Position), 0.03f, "a part of the figure");
        AssertInside(camera, match.Items().ItemPlace1.Select(p => p.Transform.Position), 0.05f, "a place of the opponent's row");
    }

    /// <summary>The eight corners of a box part (a unit cube scaled to its size) in the world.</summary>
    private static IEnumerable<Vector3> Corners(GameObject box) =>
        from x in new[] { -0.5f, 0.5f }
        from y in new[] { -0.5f, 0.5f }
        from z in new[] { -0.5f, 0.5f }
        select box.Transform.TransformPoint(new Vector3(x, y, z));

    private static GameObject BoardPart(MatchHost match, string name) =>
        match.Host.World.Objects.First(o => o.Name == "Life board").Transform.Find(name)!.GameObject;

    [Fact]
    public void The_whole_life_board_is_in_the_lives_look_and_in_the_view_from_the_seat()
    {
        using var match = ItemTable.Online();
        // Eight corners from each of the two boxes are enough: the view is convex, so if all
        // corners are inside it, the whole box is.
        var housing = new[] { "Housing", "Back" }.SelectMany(n => Corners(BoardPart(match, n))).ToList();

        var camera = match.Refs.Player.PlayerCamera;
        // The lives look has a position of its own, unlike the other views, which are taken from
        // the seat.
        camera.Transform.Position = Player.HealthLookPosition;
        camera.Transform.EulerAngles = Player.HealthLookAngles;
        AssertInside(camera, housing, 0.01f, "a corner of the board's housing in the lives look");
        // LookFromSeat moves the same camera, so the lives look has to be checked first. With a
        // margin of 0 the corners may touch the edge here.
        AssertInside(LookFromSeat(match, Player.OtherTurnView), housing, 0f, "a corner of the board's housing from the seat");
    }

    [Fact]
    public void Every_life_lamp_is_seated_in_its_socket_and_stands_clear_of_the_housing()
    {
        using var match = ItemTable.Online();
        var housing = BoardPart(match, "Housing").Transform;
        var lamps = match.Refs.GameManager.Health0.Lives.Concat(match.Refs.GameManager.Health1.Lives).ToList();
        Assert.Equal(16, lamps.Count);
        foreach (var lamp in lamps)
        {
            // In the socket's own units the socket runs from -0.5 to 0.5 along its axis; the lamp's base must lie in it.
            var t = lamp.Transform;
            // Half the lamp's height is taken off its centre to find the base. A centre at 0.8
            // with a height of 0.8 gives 0.4, which is inside the socket.
            float bottom = t.LocalPosition.Y - t.LocalScale.Y / 2;
            Assert.True(bottom is >= -0.5f and <= 0.5f, $"{lamp.Name}'s base at {bottom} is out of its socket");
            // If the matrix cannot be inverted, the all-zero one maps the lamp to the housing's
            // centre, so the check below fails instead of passing unnoticed.
            var inHousing = Vector3.Transform(t.Position, Matrix4x4.Invert(housing.LocalToWorld, out var inverse) ? inverse : default);
            // The housing is a unit cube in its own axes. The lamp's centre is inside only when
            // all three coordinates are within 0.5, so being clear along one axis is enough.
            Assert.False(MathF.Abs(inHousing.X) < 0.5f && MathF.Abs(inHousing.Y) < 0.5f && MathF.Abs(inHousing.Z) < 0.5f,
                $"{lamp.Name} at {t.Position} is buried in the housing");
        }
    }
}
