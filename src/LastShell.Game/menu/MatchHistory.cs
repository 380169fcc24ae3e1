using System.Globalization;
using LastShell.Game.items;
using LastShell.Game.online;
using LastShell.Game.records;

namespace LastShell.Game.menu;

/// <summary>One line of the history: when, against whom, what kind, how it ended, the trophies it brought, its shots.</summary>
public sealed record HistoryLine(MatchRecord Record, string Date, string Opponent, string Kind, string Result, int TrophyChange, int Shots);

/// <summary>The player's figures over the kept matches.</summary>
public sealed record HistoryStats(int Wins, int Losses, double WinRate, int LongestStreak, string FavouriteItem);

/// <summary>What the profile's history shows, worked out from the kept records (newest first).</summary>
public static class MatchHistory
{
    public const int ChartMatches = 50;
    public const string NoItem = "none yet";

    public static HistoryLine Line(MatchRecord record) => new(record,
        record.Date.ToLocalTime().ToString("dd MMM HH:mm", CultureInfo.InvariantCulture),
        record.Opponent.Name.Length == 0 ? "?" : record.Opponent.Name,
        record.Kind,
        record.Result?.Outcome ?? RecordedResult.Abandoned,
        record.Result?.TrophyChange ?? 0,
        record.Shots.Count);

    /// <summary>Trophies after each of the last <see cref="ChartMatches"/> matches, oldest first.</summary>
    public static List<int> TrophyLine(IReadOnlyList<MatchRecord> newestFirst) =>
        newestFirst.Where(OwnMatch).Take(ChartMatches).Reverse().Select(r => Math.Max(0, r.Local.Trophies + (r.Result?.TrophyChange ?? 0))).ToList();

    public static HistoryStats Stats(IReadOnlyList<MatchRecord> newestFirst)
    {
        int wins = 0, losses = 0, streak = 0, longest = 0;
        var uses = new int[ItemTypes.Count];
        foreach (var record in newestFirst.Where(OwnMatch).Reverse())
        {
            string outcome = record.Result?.Outcome ?? RecordedResult.Abandoned;
            if (outcome == RecordedResult.Won) wins++;
            if (outcome == RecordedResult.Lost) losses++;
            streak = outcome == RecordedResult.Won ? streak + 1 : 0;
            longest = Math.Max(longest, streak);
            CountOwnItemUses(record, uses);
        }
        int played = wins + losses;
        int favourite = Array.IndexOf(uses, uses.Max());
        return new HistoryStats(wins, losses, played == 0 ? 0 : (double)wins / played, longest,
            uses.Max() == 0 ? NoItem : ItemTypes.Title(favourite));
    }

    /// <summary>A watched match is in the list but brings the player no win, loss or trophy.</summary>
    private static bool OwnMatch(MatchRecord record) => record.Kind != MatchKinds.Watched;

    /// <summary>Follows the local side's places through its getItem and useItem commands, counting each use by the item's type.</summary>
    private static void CountOwnItemUses(MatchRecord record, int[] uses)
    {
        var places = new Dictionary<int, int>();
        // Only the item types matter here; places and emotes are taken as the record has them.
        var limits = new CommandLimits(ItemTypes.Count, int.MaxValue, int.MaxValue);
        foreach (string text in record.Commands)
        {
            if (RoomCommand.SenderOf(text) != record.Local.Id || RoomCommand.Parse(text, limits, out _) is not { } command) continue;
            if (command.Verb == RoomCommand.GetItem) places[command.Second] = command.Number;
            else if (command.Verb == RoomCommand.UseItem && places.Remove(command.Number, out int type)) uses[type]++;
        }
    }
}
