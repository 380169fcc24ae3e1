/*
 * Builds the fixed scenery of the game scene from scaled primitives and lights, taking the table,
 * floor, chair and ashtray positions from GamePoses so that they agree with the poses used for the
 * gun and the rounds. Build makes one Room object and hands it, with the shared material palette,
 * to a helper for each group. Groups of small pieces hang from a pivot and use offsets from it,
 * while walls, table and light sources are placed in the room's own coordinates. BuildTable comes
 * last because its Table component is the return value.
 */
using LastShell.Game.match;
using static LastShell.Game.scenes.SceneShapes;

namespace LastShell.Game.scenes;

/// <summary>The dim room: floor, walls, the lamp over the table, the table itself and the opponent's chair.</summary>
internal static class GameRoom
{
    public static Table Build(GamePalette m)
    {
        var room = new GameObject("Room");
        float floor = GamePoses.Floor;
        Part("Floor", room, PrimitiveMesh.Plane, m.Floor, new Vector3(-20f, floor, 8f), new Vector3(90, 1, 80));
        // Lifted 0.02 above the floor, since two planes at the same height would flicker through
        // each other.
        Part("Rug", room, PrimitiveMesh.Plane, m.Rug, new Vector3(-20.5f, floor + 0.02f, 10f), new Vector3(38, 1, 30));
        Box("Back wall", room, m.Wall, new Vector3(-20f, 5f, 36f), new Vector3(90, 40, 1));
        Box("Left wall", room, m.Wall, new Vector3(-52f, 5f, 8f), new Vector3(1, 40, 80));
        Box("Right wall", room, m.Wall, new Vector3(12f, 5f, 8f), new Vector3(1, 40, 80));
        // The back wall's front face is at z 35.5 (36 less half its thickness); this panel spans
        // 35.2 to 35.6, so it stands out by 0.3 and its back is buried in the wall.
        Box("Wainscot", room, m.DarkWood, new Vector3(-20f, floor + 3f, 35.4f), new Vector3(90, 6, 0.4f));
        BuildBackdrop(room, m);
        BuildLights(room, m);
        BuildChair(room, m);
        BuildAshtray(room, m);
        return BuildTable(room, m);
    }

    /// <summary>What the player sees behind the opponent: a door, a shelf of bottles, a picture and two wall lamps.</summary>
    private static void BuildBackdrop(GameObject room, GamePalette m)
    {
        float floor = GamePoses.Floor;
        // The pivot is at floor height, so the y offsets below are heights above the floor: the
        // frame, centred at 10.5 and 21 tall, starts exactly at 0.
        var door = Pivot("Door", room, new Vector3(-42f, floor, 35.3f));
        Box("Door frame", door, m.DarkWood, new Vector3(0, 10.5f, 0), new Vector3(9.4f, 21f, 0.5f));
        Box("Door leaf", door, m.TableWood, new Vector3(0, 10.2f, -0.2f), new Vector3(8.2f, 20.2f, 0.4f));
        Part("Door knob", door, PrimitiveMesh.Sphere, m.Brass, new Vector3(3.2f, 10f, -0.55f), new Vector3(0.6f, 0.6f, 0.6f));

        var shelf = Pivot("Shelf", room, new Vector3(-7f, floor + 12.5f, 35f));
        Box("Shelf board", shelf, m.DarkWood, Vector3.Zero, new Vector3(12f, 0.5f, 2.4f));
        Box("Shelf board", shelf, m.DarkWood, new Vector3(0, -5f, 0), new Vector3(12f, 0.5f, 2.4f));
        float[] bottles = [-4.6f, -3.1f, -1.9f, 0.4f, 2.2f, 3.6f];
        for (int i = 0; i < bottles.Length; i++)
        {
            var glass = i % 2 == 0 ? m.Bottle : m.Amber;
            // Colour alternates by two and height by three (2.2, 2.7, 3.2), so the pairing repeats
            // only after six bottles and no two of these six look alike.
            float height = 2.2f + (i % 3) * 0.5f;
            Part("Bottle", shelf, PrimitiveMesh.Cylinder, glass, new Vector3(bottles[i], 0.25f + height / 2, -0.2f), new Vector3(0.8f, height, 0.8f));
            // The neck is 0.8 tall and starts 0.2 below the top of the bottle's body, which leaves
            // no gap between them; 0.25 in the line above is the top face of the board.
            Part("Bottle neck", shelf, PrimitiveMesh.Cylinder, glass, new Vector3(bottles[i], 0.45f + height, -0.2f), new Vector3(0.3f, 0.8f, 0.3f));
        }
        Box("Crate", shelf, m.TableWood, new Vector3(-2.5f, -3.2f, 0), new Vector3(4f, 3.2f, 2f));

        var picture = Pivot("Picture", room, new Vector3(-31f, -2.5f, 35.4f));
        Box("Picture frame", picture, m.Brass, Vector3.Zero, new Vector3(6.4f, 4.6f, 0.3f));
        // Smaller than the frame but shifted 0.1 toward the room, so its face lies in front of the
        // frame's and 0.4 of brass shows on each side.
        Box("Picture canvas", picture, m.Picture, new Vector3(0, 0, -0.1f), new Vector3(5.6f, 3.8f, 0.3f));

        foreach (float x in new[] { -26f, -15f })
        {
            var sconce = Pivot("Wall lamp", room, new Vector3(x, -1f, 35.2f));
            Box("Wall lamp plate", sconce, m.Brass, Vector3.Zero, new Vector3(0.8f, 1.4f, 0.2f));
            Part("Wall lamp glow", sconce, PrimitiveMesh.Sphere, m.Sconce, new Vector3(0, 0.5f, -0.5f), new Vector3(1.1f, 1.3f, 1.1f));
            // Parented to the room and not to the sconce, so the position is in room coordinates:
            // level with the glowing sphere and 0.7 nearer the player than its centre.
            AddLight(room, "Wall lamp light", new Vector3(x, -0.5f, 34f), new Color(1f, 0.7f, 0.45f), 0.5f, 9f);
        }
    }

    private static void BuildLights(GameObject room, GamePalette m)
    {
        var lamp = Pivot("Lamp", room, new Vector3(-21f, 6.5f, 10f));
        Part("Cord", lamp, PrimitiveMesh.Cylinder, m.Blackened, new Vector3(0, 9f, 0), new Vector3(0.08f, 18f, 0.08f));
        Part("Shade", lamp, PrimitiveMesh.Cylinder, m.Shade, Vector3.Zero, new Vector3(4.2f, 1.6f, 4.2f));
        Part("Shade rim", lamp, PrimitiveMesh.Cylinder, m.Brass, new Vector3(0, -0.8f, 0), new Vector3(4.3f, 0.12f, 4.3f));
        Part("Bulb", lamp, PrimitiveMesh.Sphere, m.Bulb, new Vector3(0, -0.9f, 0), new Vector3(1.3f, 1.3f, 1.3f));
        // Sits at y 4.5, just below the bulb, whose centre is at 5.6. The range of 34 reaches the
        // table top 11.5 below as well as the back wall.
        AddLight(room, "Lamp light", new Vector3(-21f, 4.5f, 10f), new Color(1f, 0.82f, 0.6f), 2.3f, 34f);
        // A cool light near the life board, about 7.5 units from its centre and so well inside the
        // range of 14.
        AddLight(room, "Board fill", new Vector3(-28f, -1f, 4f), new Color(0.55f, 0.65f, 0.85f), 0.45f, 14f);
        AddLight(room, "Back rim", new Vector3(-21f, 3f, 29f), new Color(0.75f, 0.55f, 0.45f), 0.7f, 16f);
        // Made without AddLight, because this light needs its Kind set and is given neither a
        // position nor a range.
        new GameObject("Ambient", room).AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Ambient;
            l.LightColor = new Color(0.45f, 0.5f, 0.62f);
            l.Intensity = 0.22f;
        });
    }

    /// <summary>
    /// Leaves Kind at the component's default, so it suits only lights that work from a point with
    /// a range.
    /// </summary>
    private static void AddLight(GameObject parent, string name, Vector3 at, Color color, float intensity, float range) =>
        Pivot(name, parent, at).AddComponent<Light>(l =>
        {
            l.LightColor = color;
            l.Intensity = intensity;
            l.Range = range;
        });

    /// <summary>
    /// Lays out the table downward from TableTop: the top is 0.6 thick and centred 0.3 lower, so
    /// its upper face is exactly at TableTop. TableSize is a Vector2 whose Y is the depth along z.
    /// </summary>
    private static Table BuildTable(GameObject room, GamePalette m)
    {
        var c = GamePoses.TableCentre;
        var size = GamePoses.TableSize;
        var table = Box("Table", room, m.TableWood, c + new Vector3(0, -0.3f, 0), new Vector3(size.X, 0.6f, size.Y));
        var component = table.AddComponent<Table>();
        table.AddComponent<BoxCollider>();
        // Leaves a wooden border of 0.8 on each side, and its surface ends up 0.02 above TableTop.
        Box("Felt", room, m.Felt, c + new Vector3(0, 0.01f, 0), new Vector3(size.X - 1.6f, 0.02f, size.Y - 1.6f));
        Box("Apron", room, m.DarkWood, c + new Vector3(0, -1.1f, 0), new Vector3(size.X - 1f, 1f, size.Y - 1f));
        // The distance from the underside of the top to the floor: -7 - 0.6 + 14.5 = 6.9. Changing
        // the top's thickness means changing the 0.6 here too.
        float legHeight = GamePoses.TableTop - 0.6f - GamePoses.Floor;
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            // The signs pick the corner. Being 1.2 in from the edge puts the legs at x -32.3 and
            // -4.2, just inside the apron's outline.
            var at = new Vector3(c.X + sx * (size.X / 2 - 1.2f), GamePoses.Floor + legHeight / 2, c.Z + sz * (size.Y / 2 - 1.2f));
            Box("Leg", room, m.DarkWood, at, new Vector3(1f, legHeight, 1f));
        }
        return component;
    }

    /// <summary>
    /// The back stands on the +z side of the seat, so the chair faces the player. The legs are 4.4
    /// tall and reach 0.05 into the seat, whose underside is at 4.35.
    /// </summary>
    private static void BuildChair(GameObject room, GamePalette m)
    {
        var seat = GamePoses.OpponentSeat;
        var chair = Pivot("Opponent chair", room, seat);
        Box("Seat", chair, m.DarkWood, new Vector3(0, 4.6f, 0.6f), new Vector3(4.6f, 0.5f, 4.2f));
        Box("Back", chair, m.DarkWood, new Vector3(0, 9.2f, 2.7f), new Vector3(4.6f, 8.8f, 0.5f));
        Box("Back rail", chair, m.TableWood, new Vector3(0, 13.4f, 2.7f), new Vector3(5f, 0.6f, 0.7f));
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            Box("Chair leg", chair, m.DarkWood, new Vector3(sx * 2f, 2.2f, 0.6f + sz * 1.8f), new Vector3(0.45f, 4.4f, 0.45f));
    }

    private static void BuildAshtray(GameObject room, GamePalette m)
    {
        var tray = Pivot("Ashtray", room, GamePoses.Ashtray);
        Part("Dish", tray, PrimitiveMesh.Cylinder, m.Glass, Vector3.Zero, new Vector3(1.3f, 0.22f, 1.3f));
        // The ash tops out at 0.12 above the pivot and the dish at 0.11, so the ash shows as a
        // thin layer instead of being hidden inside the solid cylinder.
        Part("Ash", tray, PrimitiveMesh.Cylinder, m.Blackened, new Vector3(0, 0.08f, 0), new Vector3(0.9f, 0.08f, 0.9f));
    }
}
