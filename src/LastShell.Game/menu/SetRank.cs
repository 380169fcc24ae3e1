namespace LastShell.Game.menu;

/// <summary>Shows the one badge of <see cref="Ranks"/> that belongs to a trophy count.</summary>
public sealed class SetRank : Component
{
    /// <summary>Lowest trophy count of ranks 1 to 5; everything below the first, negatives too, is rank 0.</summary>
    public static readonly IReadOnlyList<int> Floors = [1000, 2500, 6000, 10000, 15000];

    /// <summary>One badge per rank, lowest rank first.</summary>
    public GameObject[] Ranks = [];

    public static int RankIndex(int trofies) => Floors.Count(floor => trofies >= floor);

    public void SetRankGUI(int trofies)
    {
        int rank = RankIndex(trofies);
        for (int i = 0; i < Ranks.Length; i++) Ranks[i].SetActive(i == rank);
    }
}
