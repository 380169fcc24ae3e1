/*
 * Feeds hand-built match records, newest first, to the history's calculations and checks the
 * totals, the favourite item and the trophy chart. No match is played.
 */
using LastShell.Game.menu;
using LastShell.Game.records;

namespace LastShell.Game.Tests.records;

public class MatchHistoryTests
{
    /// <summary>
    /// An abandoned match is given no result at all, so the calculations have to cope with null.
    /// </summary>
    private static MatchRecord Match(string outcome, int trophies, int change, params string[] commands) => new()
    {
        Local = new RecordedPlayer { Id = "me", Trophies = trophies },
        Opponent = new RecordedPlayer { Id = "them" },
        Commands = [.. commands],
        Result = outcome == RecordedResult.Abandoned ? null : new RecordedResult(outcome, false, 1, 0, change),
    };

    [Fact]
    public void Stats_count_results_the_longest_run_of_wins_and_the_item_used_most_by_its_type()
    {
        // Oldest last, as the records are loaded.
        var newestFirst = new List<MatchRecord>
        {
            Match(RecordedResult.Won, 1100, 50),
            Match(RecordedResult.Abandoned, 1100, 0),
            Match(RecordedResult.Won, 1050, 50, "me-getItem-4-0", "me-getItem-1-2", "them-getItem-4-0", "them-useItem-0", "me-useItem-2"),
            Match(RecordedResult.Won, 1000, 50, "me-getItem-1-3", "me-useItem-3", "me-getItem-4-3", "me-useItem-3", "me-useItem-3"),
            Match(RecordedResult.Won, 950, 50),
            Match(RecordedResult.Lost, 1000, -50),
        };

        // Four wins in five decided matches give 0.8. The abandoned match splits the wins into one
        // and three, so the longest run is 3. A use names only a place, so its type comes from the
        // getItem that last filled that place.
        var stats = MatchHistory.Stats(newestFirst);

        Assert.Equal((4, 1, 0.8, 3), (stats.Wins, stats.Losses, stats.WinRate, stats.LongestStreak));
        // Two Hand Saws against one pair of Handcuffs; the opponent's uses and a use of an emptied place count for nothing.
        Assert.Equal("Hand Saw", stats.FavouriteItem);
        // Each point is trophies plus change, oldest first: 1000 - 50 = 950, then 950 + 50 = 1000,
        // up to 1100 + 50 = 1150.
        Assert.Equal([950, 1000, 1050, 1100, 1100, 1150], MatchHistory.TrophyLine(newestFirst));
    }

    [Fact]
    public void The_chart_holds_the_last_fifty_matches_oldest_first_and_an_empty_history_has_no_favourite()
    {
        // The values run from 2000 down to 1941. The newest fifty end at 2000 - 49 = 1951, which
        // comes first once the order is turned.
        var newestFirst = Enumerable.Range(0, 60).Select(i => Match(RecordedResult.Won, 2000 - i, 0)).ToList();

        var line = MatchHistory.TrophyLine(newestFirst);

        Assert.Equal(MatchHistory.ChartMatches, line.Count);
        Assert.Equal((1951, 2000), (line[0], line[^1]));
        Assert.Equal(MatchHistory.NoItem, MatchHistory.Stats([]).FavouriteItem);
    }
}
