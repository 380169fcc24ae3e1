/*
 * Writes batches of assignments to the leaves table through four statements prepared once and
 * reused for each batch. Commit ties them to a new transaction, applies the assignments in order,
 * records the last sequence number and commits it all together. Each assignment clears its subtree
 * and any scalar above it before its own leaves go in, so no leaf ends up below another.
 */
using LastShell.RealtimeServer.Writes;
using Microsoft.Data.Sqlite;

namespace LastShell.RealtimeServer.Storage;

/// <summary>Applies batches of writes in one transaction each, on the single writer connection.</summary>
internal sealed class StoreWriter : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _deleteRange;
    private readonly SqliteCommand _deleteExact;
    private readonly SqliteCommand _insert;
    private readonly SqliteCommand _setSequence;

    public StoreWriter(SqliteConnection connection)
    {
        _connection = connection;
        _deleteRange = Prepare("DELETE FROM leaves WHERE path >= $low AND path < $high", "$low", "$high");
        _deleteExact = Prepare("DELETE FROM leaves WHERE path = $path", "$path");
        _insert = Prepare(
            "INSERT OR REPLACE INTO leaves (path, grandparent, name, value) VALUES ($path, $grandparent, $name, $value)",
            "$path", "$grandparent", "$name", "$value");
        _setSequence = Prepare("INSERT OR REPLACE INTO meta (key, value) VALUES ('sequence', $sequence)", "$sequence");
    }

    /// <summary>Stores the writes and the sequence number of the last one; durable when this returns.</summary>
    public void Commit(IEnumerable<StoredWrite> writes, long lastSequence)
    {
        using var transaction = _connection.BeginTransaction();
        // The commands outlive each transaction, and executing one while its connection has a
        // different transaction pending throws, so they are tied anew for each batch.
        foreach (var command in new[] { _deleteRange, _deleteExact, _insert, _setSequence })
            command.Transaction = transaction;
        foreach (var write in writes)
        {
            foreach (var assignment in write.Assignments)
                Apply(assignment);
        }
        Run(_setSequence, lastSequence);
        // If anything above throws, disposing the uncommitted transaction rolls back the leaves
        // and the sequence number together.
        transaction.Commit();
    }

    private void Apply(Assignment assignment)
    {
        byte[] path = assignment.EncodedPath;
        Run(_deleteRange, path, PathEncoding.SubtreeEnd(path));
        // A scalar stored above the written path gives way to the map that now holds the value.
        foreach (int length in PathEncoding.AncestorLengths(path))
            Run(_deleteExact, path[..length]);
        // With no leaves, the assignment is a plain delete. A NULL grandparent never equals a
        // query's parameter, so such leaves are not found by StoreReader.WriteQuery.
        foreach (var leaf in assignment.Leaves)
            Run(_insert, leaf.Path, (object?)leaf.Grandparent ?? DBNull.Value, leaf.Name, leaf.Value);
    }

    private SqliteCommand Prepare(string sql, params string[] names)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        // Run fills parameters by position, so the names must stand in the order its callers pass
        // the values.
        foreach (string name in names)
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        command.Prepare();
        return command;
    }

    private static void Run(SqliteCommand command, params object[] values)
    {
        for (int i = 0; i < values.Length; i++)
            command.Parameters[i].Value = values[i];
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        // Only the commands are released here; the connection stays open for the caller that
        // passed it in.
        foreach (var command in new[] { _deleteRange, _deleteExact, _insert, _setSequence })
            command.Dispose();
    }
}
