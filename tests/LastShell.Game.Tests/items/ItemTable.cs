using LastShell.Game.items;
using LastShell.Game.Tests.match;

namespace LastShell.Game.Tests.items;

/// <summary>Lays items on the two rows of a test match and reads them back.</summary>
public static class ItemTable
{
    public const int None = -1;

    /// <summary>An online match whose room never fills: the local player's move with nothing under way, dealing only when called, sent commands recorded.</summary>
    public static MatchHost Online() => new(MatchKind.Matchmaking, placeDealtItems: false);

    public static ItemManager Items(this MatchHost match) => match.Refs.ItemManager;
    public static ItemPlace Mine(this MatchHost match, int index) => match.Items().ItemsPlace0[index];
    public static ItemPlace Theirs(this MatchHost match, int index) => match.Items().ItemPlace1[index];

    /// <summary>Empties the local row, then lays these item types from place 0 on (<see cref="None"/> leaves a place empty).</summary>
    public static void SetMyRow(this MatchHost match, params int[] types) => Lay(match, match.Items().ItemsPlace0, types);

    /// <summary>Empties the opponent's row, then lays these item types from place 0 on.</summary>
    public static void SetTheirRow(this MatchHost match, params int[] types) => Lay(match, match.Items().ItemPlace1, types);

    /// <summary>Plays the opening with this magazine up to the local player's first move, with both rows empty.</summary>
    public static void OpenWithEmptyRows(this MatchHost match, params bool[] rounds)
    {
        match.Open(rounds);
        match.SetMyRow();
        match.SetTheirRow();
    }

    private static void Lay(MatchHost match, List<ItemPlace> row, int[] types)
    {
        foreach (var place in row) place.Clear();
        for (int i = 0; i < types.Length; i++)
            if (types[i] != None) match.Items().PutItem(row[i], types[i]);
    }
}
