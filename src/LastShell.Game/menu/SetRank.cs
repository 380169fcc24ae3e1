namespace LastShell.Game.menu;

/// <summary>Shows the rank badge that belongs to a trophy count.</summary>
public sealed class SetRank : Component
{
    private static readonly int[] RankFloors = [1000, 2500, 6000, 10000, 15000];

    public GameObject[] Ranks = [];

    public void SetRankGUI(int trofies)
    {
        int rank = RankFloors.Count(floor => trofies >= floor);
        for (int i = 0; i < Ranks.Length; i++) Ranks[i].SetActive(i == rank);
    }
}
