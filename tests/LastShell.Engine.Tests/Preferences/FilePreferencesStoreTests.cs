/*
 * Checks that preferences persist on disk, that an unreadable file is set aside instead of lost,
 * and that a value is read only as the type it was written as. The file tests reopen the same
 * directory with a new store, so what they read must have come from disk.
 */
using LastShell.Engine.Hosting;
using LastShell.Engine.Logging;
using LastShell.Engine.Preferences;

namespace LastShell.Engine.Tests.Preferences;

public sealed class FilePreferencesStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name keeps cases from seeing
    /// each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lastshell-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The in-memory test never creates the directory, and deleting a missing one would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Values_survive_a_new_store_on_the_same_directory()
    {
        var first = new FilePreferencesStore(_dir);
        first.SetInt("trofies", 52);
        first.SetFloat("volume", 0.35f);
        first.SetString("username", "Guest #0012345678");
        // The first store is neither saved nor closed explicitly, so its setters must already have
        // written the values.
        var second = new FilePreferencesStore(_dir);
        Assert.Equal(52, second.GetInt("trofies"));
        Assert.Equal(0.35f, second.GetFloat("volume"));
        Assert.Equal("Guest #0012345678", second.GetString("username"));
        Assert.False(second.HasKey("profile"));
        Assert.Equal((0, 0f, ""), (second.GetInt("profile"), second.GetFloat("x"), second.GetString("y")));
        Assert.False(File.Exists(second.FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"wins\": {\"type\": \"int\", \"value\": \"three\"}}")]
    public void AnUnreadableFileIsKeptAsABackupAndTheGameStartsEmpty(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, FilePreferencesStore.FileName), content);
        var logs = new List<LogMessage>();
        void OnLog(LogMessage m) => logs.Add(m);
        // The event is static, so the handler is removed in the finally block even if an assertion
        // fails; otherwise it would stay attached during later tests.
        Log.MessageReceived += OnLog;
        try
        {
            var store = new FilePreferencesStore(_dir);
            Assert.False(store.HasKey("wins"));
            // Writing after the failed read must produce a valid new file, which the last
            // assertion reads back through another store.
            store.SetInt("wins", 1);
        }
        finally { Log.MessageReceived -= OnLog; }
        var backup = Assert.Single(Directory.GetFiles(_dir, "*.broken-*"));
        Assert.Equal(content, File.ReadAllText(backup));
        Assert.Contains(logs, m => m.Kind == LogKind.Warning && m.Text.Contains("preferences could not be read"));
        Assert.Equal(1, new FilePreferencesStore(_dir).GetInt("wins"));
    }

    [Fact]
    public void A_key_written_as_one_type_reads_as_the_default_of_another()
    {
        var store = new MemoryPreferencesStore();
        store.SetFloat("volume", 1f);
        // The stored 1 is not converted: reading it as an int gives 0, though the key still counts
        // as present.
        Assert.Equal(0, store.GetInt("volume"));
        Assert.True(store.HasKey("volume"));
    }
}
