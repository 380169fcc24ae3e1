using System.Globalization;
using LastShell.RealtimeServer.Storage.Disk;
using LastShell.RealtimeServer.Storage.Tree;

namespace LastShell.RealtimeServer.Storage;

/// <summary>What loading the data does with what it finds: start, only look, or repair.</summary>
internal enum RecoveryMode
{
    /// <summary>Drops a torn tail and sets a damaged snapshot aside; refuses on any other damage.</summary>
    Start,

    /// <summary>Reads every file and changes none.</summary>
    Check,

    /// <summary>As <see cref="Start"/>, and on damage cuts the history at its last good write, keeping a copy of what it moves.</summary>
    Repair,
}

/// <summary>
/// Rebuilds the tree from the newest whole snapshot and the journal after it, insisting that the writes run on
/// without a gap: a damaged newest snapshot falls back to the older generation, a torn last write is dropped and
/// kept beside its segment, and anything else is a refusal naming the file and offset. Never a partial tree.
/// </summary>
internal sealed class Recovery
{
    private const int MaxCuts = 64;

    private readonly string _directory;
    private readonly RecoveryMode _mode;
    private readonly Action<bool, string> _say;
    private readonly string _stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
    private readonly List<Action> _changes = [];
    private Cut? _cut;

    /// <param name="say">Gets each finding: true for damage or a change made, false for a plain count.</param>
    public Recovery(string directory, RecoveryMode mode, Action<bool, string> say)
    {
        _directory = directory;
        _mode = mode;
        _say = say;
    }

    public LeafTree Tree { get; } = new();

    /// <summary>Sequence number of the last write loaded.</summary>
    public long Applied { get; private set; }

    /// <summary>The segment to append to and its end, or null when a new one starts after <see cref="Applied"/>.</summary>
    public (string Path, long End)? Append { get; private set; }

    /// <summary>True when any file was damaged (a torn tail is not damage).</summary>
    public bool FoundDamage { get; private set; }

    /// <summary>Why the data cannot be served, or null.</summary>
    public string? Refusal { get; private set; }

    /// <summary>Loads the data; in <see cref="RecoveryMode.Repair"/> cuts and reloads until it would start.</summary>
    public static Recovery Run(string directory, RecoveryMode mode, Action<bool, string> say)
    {
        // Each cut sets aside at least one file or shortens one, so a repair ends; the bound is for data past saving.
        for (int attempt = 0; ; attempt++)
        {
            var recovery = new Recovery(directory, mode, say);
            recovery.Load();
            if (mode != RecoveryMode.Repair || recovery._cut is not { } cut || attempt == MaxCuts)
                return recovery;
            recovery.Apply(cut);
        }
    }

    private void Load()
    {
        if (_mode != RecoveryMode.Check)
        {
            // A snapshot that a crash caught before its rename.
            foreach (string unfinished in Directory.GetFiles(_directory, "*.tmp"))
                File.Delete(unfinished);
        }
        var snapshots = SnapshotFile.All(_directory);
        LoadSnapshot(snapshots);
        var segments = Journal.Segments(_directory);
        for (int i = 0; i < segments.Count; i++)
        {
            bool last = i == segments.Count - 1;
            bool needed = Refusal is null && (last || segments[i + 1].FirstSequence > Applied + 1);
            if (!needed && _mode == RecoveryMode.Start)
                continue;
            ReadSegment(segments, i, needed, last);
        }
        long newestSnapshot = snapshots.Count > 0 ? snapshots[0].Sequence : 0;
        if (Refusal is null && newestSnapshot > 0 && !segments.Any(segment => segment.FirstSequence == newestSnapshot + 1))
            Refuse($"{Journal.NameOf(newestSnapshot + 1)} is missing: the writes after snapshot {newestSnapshot} are gone",
                new Cut(segments.Count, -1));
        // A refused start leaves every file as it found it.
        if (_mode == RecoveryMode.Repair || (_mode == RecoveryMode.Start && Refusal is null))
            _changes.ForEach(change => change());
    }

    private void LoadSnapshot(List<(long Sequence, string Path)> snapshots)
    {
        bool loaded = false;
        foreach (var (sequence, path) in snapshots)
        {
            if (loaded && _mode == RecoveryMode.Start)
                return;
            var leaves = SnapshotFile.Read(path, sequence, out string? damage);
            if (leaves is null)
            {
                FoundDamage = true;
                string kept = _mode == RecoveryMode.Check ? "" : $", kept aside as {Path.GetFileName(SetAside(path, "damaged"))}";
                _say(true, $"{Path.GetFileName(path)} is damaged ({damage}){kept}; {(loaded ? "a newer" : "the older")} generation and the journal hold its writes");
                continue;
            }
            if (!loaded)
            {
                foreach (var leaf in leaves)
                    Tree.Add(leaf);
                Applied = sequence;
                loaded = true;
            }
            _say(false, $"{Path.GetFileName(path)}: {leaves.Count} values at write {sequence}");
        }
    }

    private void ReadSegment(List<(long FirstSequence, string Path)> segments, int index, bool needed, bool last)
    {
        var (first, path) = segments[index];
        string name = Path.GetFileName(path);
        if (needed && first > Applied + 1)
        {
            Refuse($"writes {Applied + 1} to {first - 1} are missing: no journal segment holds them (next is {name})", new Cut(index, -1));
            needed = false;
        }
        var scan = SegmentScan.Of(File.ReadAllBytes(path));
        foreach (var (offset, sequence, assignments) in scan.Records)
        {
            if (!needed || sequence <= Applied)
                continue;
            if (sequence != Applied + 1)
            {
                Refuse($"{name} jumps from write {Applied} to {sequence} at byte {offset}", new Cut(index, offset));
                needed = false;
                continue;
            }
            foreach (var (assignmentPath, leaves) in assignments)
                Tree.Apply(assignmentPath, leaves);
            Applied = sequence;
        }
        string records = $"{name}: {scan.Records.Count} records" + (scan.Records.Count > 0 ? $" (writes {scan.Records[0].Sequence} to {scan.Records[^1].Sequence})" : "");
        switch (scan.Outcome)
        {
            case SegmentEnd.Clean:
                _say(false, records);
                break;
            case SegmentEnd.TornTail when last:
                string kept = _mode == RecoveryMode.Check ? "" : $", kept as {Path.GetFileName(KeepTornTail(path, scan))}";
                _say(true, $"{records}; dropped a torn last write of {scan.ProblemLength} bytes at byte {scan.End}{kept}");
                break;
            default:
                FoundDamage = true;
                string line = $"{name} is damaged at byte {scan.End}, with {scan.WholeRecordsAfter} whole records after it";
                if (needed)
                    Refuse(line, new Cut(index, scan.End));
                else
                    _say(true, $"{line} ({(Refusal is null ? "a snapshot holds its writes" : "not read further")})");
                needed = false;
                break;
        }
        if (last && needed)
            Append = (path, scan.End);
    }

    private void Refuse(string reason, Cut cut)
    {
        if (Refusal is not null)
            return;
        FoundDamage = true;
        Refusal = reason;
        _cut = cut;
        // At a start the refusal itself is the message; elsewhere it is one finding among the others.
        if (_mode != RecoveryMode.Start)
            _say(true, reason);
    }

    /// <summary>Cuts the history after <see cref="Applied"/>: the damaged segment at the cut, everything later set aside.</summary>
    private void Apply(Cut cut)
    {
        var segments = Journal.Segments(_directory);
        if (cut.Offset >= 0)
        {
            string path = segments[cut.Segment].Path;
            string copy = $"{path}.before-repair-{_stamp}";
            File.Copy(path, copy);
            Truncate(path, cut.Offset);
            _say(true, $"cut {Path.GetFileName(path)} at byte {cut.Offset}, after write {Applied}; the whole segment is kept as {Path.GetFileName(copy)}");
        }
        var later = segments.Skip(cut.Offset >= 0 ? cut.Segment + 1 : cut.Segment).Select(segment => segment.Path)
            .Concat(SnapshotFile.All(_directory).Where(snapshot => snapshot.Sequence > Applied).Select(snapshot => snapshot.Path));
        foreach (string path in later)
        {
            string aside = $"{path}.cut-{_stamp}";
            Move(path, aside);
            _say(true, $"set {Path.GetFileName(path)} aside as {Path.GetFileName(aside)}");
        }
        // A snapshot is always followed by the segment that starts after it; a lost one comes back empty.
        long newest = SnapshotFile.All(_directory).Select(snapshot => snapshot.Sequence).FirstOrDefault();
        if (newest > 0 && !Journal.Segments(_directory).Any(segment => segment.FirstSequence == newest + 1))
        {
            File.Create(Path.Combine(_directory, Journal.NameOf(newest + 1))).Dispose();
            _say(true, $"created an empty {Journal.NameOf(newest + 1)}");
        }
        DirectorySync.Sync(_directory);
    }

    /// <summary>Copies the torn bytes beside the segment; a repair also cuts them off, a start leaves that to the journal.</summary>
    private string KeepTornTail(string path, SegmentScan scan)
    {
        string kept = $"{path}.torn-{_stamp}";
        _changes.Add(() =>
        {
            File.WriteAllBytes(kept, scan.Bytes.AsSpan(scan.End, scan.ProblemLength).ToArray());
            DirectorySync.Sync(_directory);
            if (_mode == RecoveryMode.Repair)
                Truncate(path, scan.End);
        });
        return kept;
    }

    /// <summary>Names where a file goes aside; the move itself waits for the end of a load that does not refuse.</summary>
    private string SetAside(string path, string why)
    {
        string aside = $"{path}.{why}-{_stamp}";
        _changes.Add(() => Move(path, aside));
        return aside;
    }

    private void Move(string path, string aside)
    {
        File.Move(path, aside);
        DirectorySync.Sync(_directory);
    }

    private static void Truncate(string path, long length)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Write);
        file.SetLength(length);
        file.Flush(flushToDisk: true);
    }

    /// <summary>Where a repair cuts: at a byte of a segment, or (offset -1) before a whole segment.</summary>
    private readonly record struct Cut(int Segment, long Offset);
}
