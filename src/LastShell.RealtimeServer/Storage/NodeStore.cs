using LastShell.Realtime.Keys;
using LastShell.RealtimeServer.Storage.Disk;
using LastShell.RealtimeServer.Storage.Tree;
using LastShell.RealtimeServer.Writes;
using Microsoft.Extensions.Logging;

namespace LastShell.RealtimeServer.Storage;

/// <summary>
/// The tree, durable: every batch of writes is appended to a journal and synced to disk before it is applied in
/// memory (and only then streamed and acknowledged). When the journal has grown, a snapshot of the whole tree is
/// written beside it; a restart loads the newest snapshot and replays the journal after it. One writer thread
/// commits; any thread reads.
/// </summary>
internal sealed class NodeStore : IDisposable
{
    private const int KeptRecordBytes = 1024 * 1024;

    private readonly Lock _gate = new();
    private readonly string _directory;
    private readonly long _compactionBytes;
    private readonly ILogger _log;
    private readonly FileStream _ownership;
    // The writer thread's buffer for a batch's records, kept from batch to batch.
    private readonly MemoryStream _records = new();
    private readonly BinaryWriter _recordWriter;
    private LeafTree _tree = null!;
    private Journal _journal = null!;
    private long _applied;
    private Task _compaction = Task.CompletedTask;

    private NodeStore(string directory, long compactionBytes, ILogger log, FileStream ownership)
    {
        _directory = directory;
        _compactionBytes = compactionBytes;
        _log = log;
        _ownership = ownership;
        _recordWriter = new BinaryWriter(_records, System.Text.Encoding.UTF8, leaveOpen: true);
    }

    /// <summary>Sequence number of the last write stored.</summary>
    public long LastSequence => _applied;

    /// <summary>Loads the data of a directory, which no other server may have open.</summary>
    public static NodeStore Open(string directory, long compactionBytes, ILogger log)
    {
        var ownership = Own(directory);
        var store = new NodeStore(directory, compactionBytes, log, ownership);
        store.Load();
        return store;
    }

    /// <summary>Takes the directory's lock file, which one process at a time may hold.</summary>
    public static FileStream Own(string directory)
    {
        Directory.CreateDirectory(directory);
        try
        {
            return new FileStream(Path.Combine(directory, "lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            throw new InvalidOperationException($"the data directory {directory} is in use by another server");
        }
    }

    /// <summary>Stores a batch whose last write has sequence number <paramref name="lastSequence"/>. Writer thread only.</summary>
    public void Commit(IReadOnlyList<StoredWrite> writes, long lastSequence)
    {
        _records.SetLength(0);
        // A burst of large writes may have grown the buffer; keep no more than a usual batch needs.
        if (_records.Capacity > KeptRecordBytes)
            _records.Capacity = KeptRecordBytes;
        long sequence = lastSequence - writes.Count;
        foreach (var write in writes)
            JournalRecord.Write(_records, _recordWriter, ++sequence, write);
        _journal.Append(_records.GetBuffer().AsSpan(0, (int)_records.Length));
        lock (_gate)
        {
            foreach (var write in writes)
            {
                foreach (var assignment in write.Assignments)
                    _tree.Apply(assignment.EncodedPath, assignment.Leaves);
            }
            _applied = lastSequence;
        }
        if (_journal.Length > _compactionBytes && _compaction.IsCompleted)
            StartCompaction();
    }

    public StoredValue Read(DbPath path)
    {
        byte[] root = PathEncoding.Encode(path);
        lock (_gate)
            return new StoredValue(_applied, _tree.Range(root).ToArray(), root.Length);
    }

    /// <summary>
    /// The children of <paramref name="path"/> whose child <paramref name="child"/> holds <paramref name="valueJson"/>,
    /// the first <paramref name="limit"/> in key order, from the index of that child.
    /// </summary>
    public StoredChildren Query(DbPath path, string child, string valueJson, int? limit)
    {
        byte[] parent = PathEncoding.Encode(path);
        lock (_gate)
        {
            var found = _tree.Index(parent, child).Find(valueJson)
                .Take(limit ?? int.MaxValue)
                .Select(childPath => (childPath, _tree.Range(childPath).ToArray()))
                .ToList();
            return new StoredChildren(parent.Length, found);
        }
    }

    private void Load()
    {
        var recovery = Recovery.Run(_directory, RecoveryMode.Start, (problem, line) =>
        {
            if (problem)
                _log.LogWarning("{Finding}", line);
        });
        if (recovery.Refusal is { } reason)
            throw new StorageDamageException(_directory, reason);
        _tree = recovery.Tree;
        _applied = recovery.Applied;
        _journal = recovery.Append is var (path, end)
            ? Journal.Open(path, end)
            : Journal.Open(Path.Combine(_directory, Journal.NameOf(_applied + 1)), 0);
    }

    /// <summary>Starts a new journal segment and writes the snapshot that makes the older ones unneeded, in the background.</summary>
    private void StartCompaction()
    {
        // Only the committing thread changes the tree, and this is it: the copy (18 ms for 200,000 leaves) needs no
        // lock, so reads go on meanwhile.
        IReadOnlyList<Leaf> leaves = _tree.Copy();
        long sequence = _applied;
        _journal.Dispose();
        _journal = Journal.Open(Path.Combine(_directory, Journal.NameOf(sequence + 1)), 0);
        _compaction = Task.Run(() =>
        {
            try
            {
                SnapshotFile.Write(_directory, sequence, leaves);
                RemoveOldGenerations();
            }
            catch (IOException error)
            {
                _log.LogError("writing a snapshot failed, the journal keeps everything: {Message}", error.Message);
            }
        });
    }

    /// <summary>
    /// Keeps the newest two snapshots and the journal from the older of them on, so that even a snapshot whose
    /// rename a crash undid leaves a complete history.
    /// </summary>
    private void RemoveOldGenerations()
    {
        var snapshots = SnapshotFile.All(_directory);
        if (snapshots.Count < 2)
            return;
        long kept = snapshots[1].Sequence;
        foreach (var (_, path) in snapshots.Skip(2))
            File.Delete(path);
        var segments = Journal.Segments(_directory);
        for (int i = 0; i + 1 < segments.Count; i++)
        {
            if (segments[i + 1].FirstSequence <= kept + 1)
                File.Delete(segments[i].Path);
        }
    }

    public void Dispose()
    {
        _compaction.Wait();
        _journal.Dispose();
        _ownership.Dispose();
    }
}
