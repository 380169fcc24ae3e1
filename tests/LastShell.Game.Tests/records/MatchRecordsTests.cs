/*
 * Checks how match records are turned into JSON files and back, using a store held in memory.
 * Whole records must survive the round trip, the exact text is pinned so that files already on
 * players' disks stay readable, and a damaged file must cost only itself and one warning.
 */
using LastShell.Engine.Logging;
using LastShell.Game.records;
using LastShell.Simulation.Replay;

namespace LastShell.Game.Tests.records;

public class MatchRecordsTests
{
    /// <summary>
    /// Shot i leaves the opponent 8 - i lives, so Sample(3) ends at 5; more than eight shots would
    /// go below zero. Sample(0) gives an empty list, not null.
    /// </summary>
    private static MatchRecord Sample(int shots) => new()
    {
        Date = new DateTime(2026, 12, 24, 20, 0, 0, DateTimeKind.Utc),
        Local = new RecordedPlayer { Name = "Ann", Trophies = 1200, Id = "a" },
        Opponent = new RecordedPlayer { Name = "Bot", Id = "bot" },
        Commands = ["a-loadGun-101", "a-shoot-False"],
        Shots = Enumerable.Range(1, shots).Select(i => new RecordedShot(i, "local", "opponent", true, 8, 8 - i, 2)).ToList(),
        Result = new RecordedResult(RecordedResult.Won, false, 8, 0, 0),
    };

    [Fact]
    public void A_saved_record_reads_back_whole()
    {
        var files = new MemoryRecordFiles();
        MatchRecords.Save(files, Sample(3));

        var (_, read) = Assert.Single(MatchRecords.Load(files));
        // The two are compared as text, which covers every written field, including the contents
        // of the lists.
        Assert.Equal(MatchRecords.Serialize(Sample(3)), MatchRecords.Serialize(read));
    }

    [Fact]
    public void A_record_s_file_text_stays_as_earlier_versions_wrote_it_and_reads_back()
    {
        // One record fills the optional seed and drift, the other has neither seed nor result. A
        // null value is left out of the text altogether, while an empty list is still written as
        // [].
        var full = Sample(1);
        full.Seed = 7;
        full.Drift = [new DriftMark(1, "8|7", "8|6")];
        var unfinished = Sample(0);
        unfinished.Result = null;

        foreach (var (record, written) in new[]
        {
            (full, "{\"formatVersion\":1,\"gameVersion\":\"\",\"date\":\"2026-12-24T20:00:00Z\",\"kind\":\"bot\",\"local\":{\"name\":\"Ann\",\"trophies\":1200,\"id\":\"a\"},\"opponent\":{\"name\":\"Bot\",\"trophies\":0,\"id\":\"bot\"},\"localSide\":\"creator\",\"seed\":7,\"commands\":[\"a-loadGun-101\",\"a-shoot-False\"],\"shots\":[{\"shot\":1,\"shooter\":\"local\",\"target\":\"opponent\",\"live\":true,\"localLives\":8,\"opponentLives\":7,\"roundsLeft\":2}],\"result\":{\"outcome\":\"won\",\"forced\":false,\"localLives\":8,\"opponentLives\":0,\"trophyChange\":0},\"drift\":[{\"shot\":1,\"local\":\"8|7\",\"remote\":\"8|6\"}]}"),
            (unfinished, "{\"formatVersion\":1,\"gameVersion\":\"\",\"date\":\"2026-12-24T20:00:00Z\",\"kind\":\"bot\",\"local\":{\"name\":\"Ann\",\"trophies\":1200,\"id\":\"a\"},\"opponent\":{\"name\":\"Bot\",\"trophies\":0,\"id\":\"bot\"},\"localSide\":\"creator\",\"commands\":[\"a-loadGun-101\",\"a-shoot-False\"],\"shots\":[],\"drift\":[]}"),
        })
        {
            // Renaming or reordering a property, or writing nulls, changes this text and fails
            // here even if the new code could read its own output.
            Assert.Equal(written, MatchRecords.Serialize(record));
            Assert.Equal(written, MatchRecords.Serialize(MatchRecords.Parse(written, out string problem)!));
            Assert.Equal("", problem);
        }
    }

    /// <summary>
    /// The cases are text cut short, a wrong outermost value, an unknown version, a null list and a
    /// null inside a list. The last two are valid JSON, so parsing alone does not catch them.
    /// </summary>
    [Theory]
    [InlineData("{\"formatVersion\":1,\"commands\":[\"a-quit\"", "not a match record")]
    [InlineData("[1,2]", "not a match record")]
    [InlineData("{\"formatVersion\":2,\"commands\":[],\"shots\":[]}", "format version 2")]
    [InlineData("{\"formatVersion\":1,\"commands\":null,\"shots\":[]}", "a part is missing")]
    [InlineData("{\"formatVersion\":1,\"commands\":[],\"shots\":[null]}", "an empty shot")]
    public void An_unreadable_file_is_passed_over_with_a_warning_naming_it(string text, string reason)
    {
        var files = new MemoryRecordFiles();
        // A good record is stored beside the bad file, so the Single below proves that loading
        // carries on past the failure.
        MatchRecords.Save(files, Sample(1));
        files.Write("20260101-000000-000-000000-bot-broken.json", text);
        var warnings = new List<string>();
        void OnLog(LogMessage m)
        {
            if (m.Kind == LogKind.Warning) warnings.Add(m.Text);
        }
        // The log event is static. Without the removal in the finally, this handler would go on
        // collecting messages from later tests.
        Log.MessageReceived += OnLog;
        try
        {
            Assert.Single(MatchRecords.Load(files));
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }
        // Exactly one warning is allowed, and it has to give both the file and the reason.
        var warning = Assert.Single(warnings);
        Assert.Contains("broken.json", warning);
        Assert.Contains(reason, warning);
    }
}
