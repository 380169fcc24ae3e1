/*
 * Reads stored leaves from SQLite and writes them out as JSON, with each command tied to one
 * transaction, so that the sequence number and the values come from the same state. A location is
 * read as one range of encoded paths, whose rows pass in path order through a TreeJsonWriter. A
 * query first collects the matching children by grandparent, name and value, then reads each child
 * as such a range.
 */
using System.Text.Json;
using LastShell.Realtime.Keys;
using Microsoft.Data.Sqlite;

namespace LastShell.RealtimeServer.Storage;

/// <summary>Reads on a pooled connection of its own, inside one snapshot of the database.</summary>
internal sealed class StoreReader : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly SqliteTransaction _snapshot;

    public StoreReader(string connectionString)
    {
        _connection = new SqliteConnection(connectionString);
        _connection.Open();
        // Deferred: beginning takes no lock and fixes nothing yet; the first SELECT does.
        _snapshot = _connection.BeginTransaction(deferred: true);
    }

    /// <summary>Sequence number of the last write this snapshot holds (0 for none). Being the first read, it fixes the snapshot.</summary>
    public long ReadSequence()
    {
        using var command = Command("SELECT value FROM meta WHERE key = 'sequence'");
        // With no row ExecuteScalar gives null, which the pattern turns into 0.
        return command.ExecuteScalar() is long sequence ? sequence : 0;
    }

    public void WriteValue(DbPath path, Utf8JsonWriter writer) => WriteRange(PathEncoding.Encode(path), writer);

    /// <summary>
    /// The children of <paramref name="path"/> whose child <paramref name="child"/> holds <paramref name="valueJson"/>,
    /// the first <paramref name="limit"/> in key order, found through the index instead of reading the subtree.
    /// </summary>
    public void WriteQuery(DbPath path, string child, string valueJson, int? limit, Utf8JsonWriter writer)
    {
        byte[] root = PathEncoding.Encode(path);
        using var command = Command(
            "SELECT path FROM leaves WHERE grandparent = $grandparent AND name = $name AND value = $value ORDER BY path LIMIT $limit");
        command.Parameters.AddWithValue("$grandparent", root);
        command.Parameters.AddWithValue("$name", child);
        command.Parameters.AddWithValue("$value", valueJson);
        // SQLite takes a negative LIMIT as no limit, so null returns all matches.
        command.Parameters.AddWithValue("$limit", limit ?? -1);
        var children = new List<byte[]>();
        using (var rows = command.ExecuteReader())
        {
            while (rows.Read())
            {
                byte[] leaf = (byte[])rows[0];
                // Cuts the matched leaf's path back to the child's. For Rooms/a/status the root
                // takes 7 bytes and "a" 3 (tag, letter, end byte), so the first 10 of 18 bytes
                // stay.
                children.Add(leaf[..(root.Length + PathEncoding.SegmentLength(leaf.AsSpan(root.Length)))]);
            }
        }
        if (children.Count == 0)
        {
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartObject();
        foreach (byte[] childPath in children)
        {
            // What follows the root is exactly one segment, as DecodeSegment needs: for a text key
            // it drops the first and last byte.
            writer.WritePropertyName(PathEncoding.DecodeSegment(childPath.AsSpan(root.Length)));
            WriteRange(childPath, writer);
        }
        writer.WriteEndObject();
    }

    private void WriteRange(byte[] root, Utf8JsonWriter writer)
    {
        using var command = Command("SELECT path, value FROM leaves WHERE path >= $low AND path < $high ORDER BY path");
        command.Parameters.AddWithValue("$low", root);
        // The next segment's tag is 0x01 or 0x02, so the path plus 0x03 lies after all its
        // descendants and before its next sibling.
        command.Parameters.AddWithValue("$high", PathEncoding.SubtreeEnd(root));
        var tree = new TreeJsonWriter(writer, root.Length);
        using (var rows = command.ExecuteReader())
        {
            while (rows.Read())
                tree.Add((byte[])rows[0], rows.GetString(1));
        }
        tree.Finish();
    }

    private SqliteCommand Command(string sql)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = _snapshot;
        return command;
    }

    public void Dispose()
    {
        _snapshot.Dispose();
        _connection.Dispose();
    }
}
