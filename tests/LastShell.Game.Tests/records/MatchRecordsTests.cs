using LastShell.Engine.Logging;
using LastShell.Game.records;
using LastShell.Simulation.Replay;

namespace LastShell.Game.Tests.records;

public class MatchRecordsTests
{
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
        Assert.Equal(MatchRecords.Serialize(Sample(3)), MatchRecords.Serialize(read));
    }

    [Theory]
    [InlineData("{\"formatVersion\":1,\"commands\":[\"a-quit\"", "not a match record")]
    [InlineData("[1,2]", "not a match record")]
    [InlineData("{\"formatVersion\":2,\"commands\":[],\"shots\":[]}", "format version 2")]
    [InlineData("{\"formatVersion\":1,\"commands\":null,\"shots\":[]}", "a part is missing")]
    [InlineData("{\"formatVersion\":1,\"commands\":[],\"shots\":[null]}", "an empty shot")]
    public void An_unreadable_file_is_passed_over_with_a_warning_naming_it(string text, string reason)
    {
        var files = new MemoryRecordFiles();
        MatchRecords.Save(files, Sample(1));
        files.Write("20260101-000000-000-000000-bot-broken.json", text);
        var warnings = new List<string>();
        void OnLog(LogMessage m)
        {
            if (m.Kind == LogKind.Warning) warnings.Add(m.Text);
        }
        Log.MessageReceived += OnLog;
        try
        {
            Assert.Single(MatchRecords.Load(files));
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }
        var warning = Assert.Single(warnings);
        Assert.Contains("broken.json", warning);
        Assert.Contains(reason, warning);
    }
}
