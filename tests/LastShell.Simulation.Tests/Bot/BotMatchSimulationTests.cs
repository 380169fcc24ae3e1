/*
 * Plays whole bot matches through BotMatchSimulation and checks its report, the logged warnings
 * and that a seed fixes how a match goes.
 */
using LastShell.Engine.Logging;
using LastShell.Simulation.Bot;

namespace LastShell.Simulation.Tests.Bot;

public class BotMatchSimulationTests
{
    [Fact]
    public void Whole_bot_matches_played_by_touches_end_without_a_failure_or_an_empty_shot()
    {
        var warnings = new List<string>();
        void OnLog(LogMessage m)
        {
            if (m.Kind == LogKind.Warning) warnings.Add(m.Text);
        }
        // The log's event is static, so the handler is removed in the finally; otherwise it would
        // go on collecting during later tests.
        Log.MessageReceived += OnLog;
        SimulationReport report;
        try
        {
            report = BotMatchSimulation.Run(6, 11);
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }

        Assert.Null(report.Failure);
        Assert.Equal(6, report.Matches.Count);
        Assert.All(report.Matches, m =>
        {
            Assert.InRange(m.Shots, 8, 200);
            Assert.InRange(m.GameSeconds, 30, BotMatchSimulation.MaxMatchSeconds - 1);
        });
        // Every match must be won or lost, with none left undecided.
        Assert.Equal(6, report.Wins + report.Losses);
        Assert.DoesNotContain("no round in the chamber", warnings);
        Assert.DoesNotContain(warnings, w => w.Contains("refused") || w.StartsWith("routine not started"));
    }

    [Fact]
    public void A_match_replays_the_same_from_its_seed()
    {
        var first = BotMatchSimulation.Play(0, 4242).Figures!;
        // Another match number with the same seed must change nothing.
        var again = BotMatchSimulation.Play(5, 4242).Figures!;

        Assert.Equal((first.Won, first.Shots, first.GameSeconds), (again.Won, again.Shots, again.GameSeconds));
        // The pairs have equal sums, so a seed made by adding run seed and match number would be 2
        // for both.
        Assert.NotEqual(BotMatchSimulation.MatchSeed(1, 1), BotMatchSimulation.MatchSeed(2, 0));
    }
}
