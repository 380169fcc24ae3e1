using Microsoft.Data.Sqlite;

namespace LastShell.RealtimeServer.Storage;

/// <summary>
/// The tree on disk: an SQLite file in WAL mode with synchronous=FULL, so a committed write survives a crash.
/// One row per leaf, keyed by its order-preserving path, so writing one command touches a handful of index
/// entries and reading a subtree is one range scan; a second index finds children by the value of a child.
/// </summary>
internal sealed class NodeStore : IDisposable
{
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS leaves (
            path BLOB PRIMARY KEY,
            grandparent BLOB,
            name TEXT NOT NULL,
            value TEXT NOT NULL
        ) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS leaves_by_child_value ON leaves (grandparent, name, value);
        CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value INTEGER NOT NULL) WITHOUT ROWID;
        """;

    private readonly string _connectionString;
    private readonly SqliteConnection _writerConnection;
    private readonly Timer _checkpoints;

    private NodeStore(string connectionString, SqliteConnection writerConnection)
    {
        _connectionString = connectionString;
        _writerConnection = writerConnection;
        Writer = new StoreWriter(writerConnection);
        using (var reader = OpenReader())
            LastSequence = reader.ReadSequence();
        // Checkpoints run beside the writer, so no commit waits for one.
        _checkpoints = new Timer(_ => Checkpoint(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
    }

    public StoreWriter Writer { get; }

    /// <summary>Sequence number of the last write stored when the store was opened.</summary>
    public long LastSequence { get; }

    public static NodeStore Open(string directory)
    {
        Directory.CreateDirectory(directory);
        string connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(directory, "realtime.db"),
            Pooling = true,
        }.ToString();
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        Execute(connection, "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA wal_autocheckpoint=0;");
        Execute(connection, Schema);
        return new NodeStore(connectionString, connection);
    }

    public StoreReader OpenReader() => new(_connectionString);

    private void Checkpoint()
    {
        try
        {
            using var connection = new SqliteConnection(_connectionString);
            connection.Open();
            Execute(connection, "PRAGMA wal_checkpoint(PASSIVE);");
        }
        catch (SqliteException)
        {
            // Busy now; the next tick tries again.
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        using (var stopped = new ManualResetEvent(false))
        {
            if (_checkpoints.Dispose(stopped))
                stopped.WaitOne();
        }
        Writer.Dispose();
        Execute(_writerConnection, "PRAGMA wal_checkpoint(TRUNCATE);");
        _writerConnection.Dispose();
        // Pooled connections would keep the file open after the server stops.
        SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
    }
}
