/*
 * Finds where a replay first departs from its record, by comparing shots in firing order, then
 * their number, then the result. The search ends at the first mismatch, since whatever follows a
 * wrong shot may merely be its consequence.
 */
using LastShell.Game.records;

namespace LastShell.Simulation.Replay;

/// <summary>The first place a replay differs from its record: the shot (0 for the result), the field, both values.</summary>
public sealed record ReplayDifference(int Shot, string Field, string Recorded, string Replayed)
{
    public override string ToString() => Shot > 0
        ? $"shot {Shot}: {Field} recorded {Recorded}, replayed {Replayed}"
        : $"{Field}: recorded {Recorded}, replayed {Replayed}";

    /// <summary>
    /// Returns null when shots and result agree; shots are numbered from 1, which leaves 0 free for
    /// the result.
    /// </summary>
    public static ReplayDifference? First(MatchRecord record, IReadOnlyList<RecordedShot> replayed, RecordedResult result)
    {
        int common = Math.Min(record.Shots.Count, replayed.Count);
        for (int i = 0; i < common; i++)
        {
            var (a, b) = (record.Shots[i], replayed[i]);
            int shot = i + 1;
            if (a.Shooter != b.Shooter) return new(shot, "shooter", a.Shooter, b.Shooter);
            if (a.Target != b.Target) return new(shot, "target", a.Target, b.Target);
            if (a.Live != b.Live) return new(shot, "live", Live(a.Live), Live(b.Live));
            if (a.LocalLives != b.LocalLives) return new(shot, "local lives", $"{a.LocalLives}", $"{b.LocalLives}");
            if (a.OpponentLives != b.OpponentLives) return new(shot, "opponent lives", $"{a.OpponentLives}", $"{b.OpponentLives}");
            if (a.RoundsLeft != b.RoundsLeft) return new(shot, "rounds left", $"{a.RoundsLeft}", $"{b.RoundsLeft}");
        }
        // Reached only when the common shots agree. With 5 recorded and 3 replayed, this gives
        // shot 4, recorded "fired", replayed "none".
        if (record.Shots.Count != replayed.Count)
            return new(common + 1, "shot", record.Shots.Count > common ? "fired" : "none", replayed.Count > common ? "fired" : "none");
        // A record without a result counts as different even if every shot matched.
        if (record.Result is not { } expected) return new(0, "result", "none", result.Outcome);
        if (expected.Outcome != result.Outcome) return new(0, "result", expected.Outcome, result.Outcome);
        // Forced is not compared for abandoned matches: ReplayCheck fills in true itself when a
        // replay stops without a result. The final lives are still compared.
        if (expected.Outcome != RecordedResult.Abandoned && expected.Forced != result.Forced)
            return new(0, "forced end", $"{expected.Forced}", $"{result.Forced}");
        if (expected.LocalLives != result.LocalLives) return new(0, "final local lives", $"{expected.LocalLives}", $"{result.LocalLives}");
        if (expected.OpponentLives != result.OpponentLives) return new(0, "final opponent lives", $"{expected.OpponentLives}", $"{result.OpponentLives}");
        return null;
    }

    private static string Live(bool live) => live ? "live" : "blank";
}
