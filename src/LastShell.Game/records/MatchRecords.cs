using System.Globalization;
using System.Text.Json;

namespace LastShell.Game.records;

/// <summary>
/// The kept match records: one small JSON file each, named by date so that names sort oldest first; the newest
/// <see cref="Kept"/> stay. A file that cannot be read is passed over with a warning.
/// </summary>
public static class MatchRecords
{
    public const int Kept = 200;
    private const string Extension = ".json";

    /// <summary>Where the running program keeps its records; none, and matches are not written.</summary>
    public static IRecordFiles? Files;

    /// <summary>Records written in this run: orders two written in the same millisecond.</summary>
    private static int _written;

    public static string Serialize(MatchRecord record) => JsonSerializer.Serialize(record, MatchRecordJson.Default.MatchRecord);

    /// <summary>The record in a text, or null with the reason it is not one.</summary>
    public static MatchRecord? Parse(string text, out string problem)
    {
        problem = "";
        MatchRecord? record;
        try
        {
            record = JsonSerializer.Deserialize(text, MatchRecordJson.Default.MatchRecord);
        }
        catch (JsonException e)
        {
            problem = "not a match record: " + e.Message;
            return null;
        }
        if (record is null || record.Commands is null || record.Shots is null || record.Local is null || record.Opponent is null)
            problem = "not a match record: a part is missing";
        else if (record.FormatVersion != MatchRecord.CurrentFormat)
            problem = $"format version {record.FormatVersion}, this game reads {MatchRecord.CurrentFormat}";
        else if (record.Shots.Any(s => s is null) || record.Commands.Any(c => c is null))
            problem = "not a match record: an empty shot or command";
        return problem.Length == 0 ? record : null;
    }

    /// <summary>Writes the record under a new name and drops the oldest beyond <see cref="Kept"/>; returns the name.</summary>
    public static string Save(IRecordFiles files, MatchRecord record)
    {
        string name = record.Date.ToUniversalTime().ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)
            + "-" + Interlocked.Increment(ref _written).ToString("D6", CultureInfo.InvariantCulture)
            + "-" + record.Kind + "-" + Guid.NewGuid().ToString("N")[..6] + Extension;
        files.Write(name, Serialize(record));
        var names = RecordNames(files);
        for (int i = 0; i < names.Count - Kept; i++) files.Delete(names[i]);
        return name;
    }

    /// <summary>The readable records, newest first; each unreadable one is named in a warning and passed over.</summary>
    public static List<(string Name, MatchRecord Record)> Load(IRecordFiles files)
    {
        var found = new List<(string, MatchRecord)>();
        var names = RecordNames(files);
        for (int i = names.Count - 1; i >= 0; i--)
        {
            string text;
            try
            {
                text = files.Read(names[i]);
            }
            catch (IOException e)
            {
                Log.Warning($"match record {names[i]} skipped: {e.Message}");
                continue;
            }
            if (Parse(text, out string problem) is { } record) found.Add((names[i], record));
            else Log.Warning($"match record {names[i]} skipped: {problem}");
        }
        return found;
    }

    private static List<string> RecordNames(IRecordFiles files) =>
        files.Names().Where(n => n.EndsWith(Extension, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
}
