using LastShell.RealtimeServer.Storage;

namespace LastShell.RealtimeServer;

/// <summary>
/// Reads every snapshot and journal segment of a data directory and says what it holds and what is damaged;
/// with repair, also does what a start would refuse to: cuts the history at the last good write, keeping a copy of
/// every file it changes or sets aside.
/// </summary>
public static class DataCheck
{
    /// <returns>0 when the data is whole (or was repaired to be), 1 when damage was found and left, 2 when a server holds it.</returns>
    public static int Run(string directory, bool repair, TextWriter output)
    {
        if (!Directory.Exists(directory))
        {
            output.WriteLine($"{directory}: no such directory");
            return 1;
        }
        FileStream ownership;
        try
        {
            ownership = NodeStore.Own(directory);
        }
        catch (InvalidOperationException error)
        {
            output.WriteLine(error.Message);
            return 2;
        }
        using var owned = ownership;
        var recovery = Recovery.Run(directory, repair ? RecoveryMode.Repair : RecoveryMode.Check,
            (problem, line) => output.WriteLine(problem ? "! " + line : "  " + line));
        if (recovery.Refusal is { } reason)
        {
            output.WriteLine($"damaged: a start refuses ({reason}){(repair ? "; the repair could not mend it" : "; --repair cuts the history there")}");
            return 1;
        }
        string state = $"{recovery.Applied} writes, the server starts";
        if (repair)
            output.WriteLine($"repaired: {state}");
        else
            output.WriteLine(recovery.FoundDamage ? $"damaged, yet whole enough: {state}" : $"whole: {state}");
        return recovery.FoundDamage && !repair ? 1 : 0;
    }
}
