using LastShell.Game.items;
using static LastShell.Game.scenes.SceneShapes;

namespace LastShell.Game.scenes;

/// <summary>
/// The two rows of four item places on the felt. Place i of the opponent's row lies where the other device's place i
/// of its own row is seen from across the table: in mirror order about the seat line.
/// </summary>
internal static class ItemRows
{
    private static readonly Vector3 SlotSize = new(2.2f, 0.02f, 1.6f);
    private static readonly Vector3 TouchSize = new(2.3f, 2.6f, 1.8f);

    public static (List<ItemPlace> Local, List<ItemPlace> Opponent) Build(GamePalette m)
    {
        var rows = new GameObject("Item places");
        var local = new List<ItemPlace>();
        var opponent = new List<ItemPlace>();
        for (int i = 0; i < GamePoses.LocalItemPlaceOffsets.Length; i++)
        {
            float x = GamePoses.SeatLineX;
            local.Add(Place(rows, m, true, i, new Vector3(x + GamePoses.LocalItemPlaceOffsets[i], 0, GamePoses.LocalItemRowZ)));
            opponent.Add(Place(rows, m, false, i, new Vector3(x + GamePoses.OpponentItemPlaceOffsets[i], 0, GamePoses.OpponentItemRowZ)));
        }
        return (local, opponent);
    }

    /// <summary>A place stands <see cref="ItemManager.RestDrop"/> above the felt, where its item rests.</summary>
    private static ItemPlace Place(GameObject rows, GamePalette m, bool local, int index, Vector3 onTable)
    {
        var at = onTable with { Y = GamePoses.TableTop + 0.02f + ItemManager.RestDrop };
        var go = Pivot((local ? "Item place " : "Opponent item place ") + index, rows, at);
        var slot = Box("Slot", go, m.SlotIdle, new Vector3(0, -ItemManager.RestDrop - 0.005f, 0), SlotSize);
        go.AddComponent<BoxCollider>(c =>
        {
            c.Size = TouchSize;
            c.Center = new Vector3(0, TouchSize.Y / 2 - ItemManager.RestDrop, 0);
        });
        var place = go.AddComponent<ItemPlace>(p =>
        {
            p.Type = local;
            p.Index = index;
        });
        if (local)
        {
            go.AddComponent<PlaceHint>(h =>
            {
                h.Place = place;
                h.Slot = slot.GetComponent<MeshRenderer>()!;
                h.Idle = m.SlotIdle;
                h.Ready = m.SlotReady;
            });
        }
        return place;
    }
}
