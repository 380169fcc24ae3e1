/*
 * Runs whole simulated matches between computer levels and checks the figures reported about them.
 * Warnings logged during a run are gathered as evidence of moves the game refused, so a match that
 * ends normally can still fail the test. A second test checks the interval given with a share of
 * wins.
 */
using LastShell.Engine.Logging;
using LastShell.Game.items;
using LastShell.Simulation.Bot;

namespace LastShell.Game.Tests.items;

public class LadderTests
{
    [Theory]
    [InlineData(BotLevel.Expert, BotLevel.Normal)]
    [InlineData(BotLevel.Normal, BotLevel.Easy)]
    [InlineData(BotLevel.Easy, BotLevel.Expert)]
    public void The_computer_plays_itself_whole_matches_by_touches_without_an_empty_shot_or_a_refused_item(BotLevel bot, BotLevel against)
    {
        var warnings = new List<string>();
        void OnLog(LogMessage m)
        {
            if (m.Kind == LogKind.Warning) warnings.Add(m.Text);
        }
        // The log event is static, so the handler is removed in the finally block; left attached,
        // it would go on collecting from later tests even after a failed run.
        Log.MessageReceived += OnLog;
        SimulationReport report;
        try
        {
            report = BotMatchSimulation.Run(3, 5, pairing: new BotPairing(bot, against));
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }

        Assert.Null(report.Failure);
        Assert.Equal(3, report.Matches.Count);
        Assert.All(report.Matches, m => Assert.InRange(m.Shots, 8, 200));
        Assert.Equal(report.Losses, report.ComputerWins.Wins);
        // Decision time is reported above zero just when an Expert plays on either side; Normal
        // against Easy must report zero.
        Assert.Equal(bot == BotLevel.Expert || against == BotLevel.Expert, report.SlowestDecisionMilliseconds > 0);
        Assert.DoesNotContain("no round in the chamber", warnings);
        Assert.DoesNotContain(warnings, w => w.Contains("refused") || w.StartsWith("routine not started"));
    }

    /// <summary>
    /// For 50 wins in 100 the interval is 0.5 give or take 0.0962. At 0 of 10 it stays within 0 to
    /// 1 and still has width: the upper end is 3.84 / 13.84 = 0.2775.
    /// </summary>
    [Theory]
    [InlineData(50, 100, 0.4038, 0.5962)]
    [InlineData(0, 10, 0.0, 0.2775)]
    [InlineData(10, 10, 0.7225, 1.0)]
    [InlineData(1300, 2000, 0.6289, 0.6706)]
    public void The_share_of_wins_comes_with_its_95_percent_score_interval(int wins, int matches, double low, double high)
    {
        var (l, h) = new WinShare(wins, matches).Interval;

        Assert.Equal(low, l, 3);
        Assert.Equal(high, h, 3);
    }
}
