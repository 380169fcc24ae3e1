namespace LastShell.Game.match;

/// <summary>
/// The match's own diagnostic lines that go to the log at error level. They tell nothing of a fault, so whoever
/// looks for real errors in the log skips them; game state is followed through <see cref="MatchEvents"/>, never here.
/// </summary>
public static class MatchLog
{
    public const string BotTurn = "BOT TURN";
    public const string YouGotShot = "you got shot";
    public const string OpponentGotShot = "opponent got shot";
    public const string OpponentLooks = "Should start magn anim";
    public const string ShotsLeft = "SHOTS LEFT: ";

    private static readonly HashSet<string> Lines = [BotTurn, YouGotShot, OpponentGotShot, OpponentLooks];

    public static bool IsDiagnostic(string text) =>
        Lines.Contains(text) || text.StartsWith(ShotsLeft, StringComparison.Ordinal);
}
