using LastShell.RealtimeServer.Storage.Tree;

namespace LastShell.RealtimeServer.Storage.Disk;

/// <summary>What a journal segment holds: its whole records, and what, if anything, follows the last of them.</summary>
internal enum SegmentEnd
{
    /// <summary>Records, then nothing but the zeros written ahead.</summary>
    Clean,

    /// <summary>After the records, a write a crash cut short, with nothing whole after it: safe to drop.</summary>
    TornTail,

    /// <summary>A record that was whole once and is not now, or that has whole records after it: never dropped silently.</summary>
    Damaged,
}

/// <summary>
/// Reads a segment record by record. A bad record is a torn tail only when nothing whole follows it and it shows
/// the mark of a write that never reached the disk (cut short by the end of the data, a run of zeros, an empty
/// header); a record complete in length with a wrong byte is damage, as is any bad record with whole ones after it.
/// </summary>
internal sealed class SegmentScan
{
    // Zeros a whole record never holds in a row (numbers have at most 8 zero bytes in a row, texts none).
    private const int UnwrittenRun = 32;

    // A whole record found after damage must continue the numbering within this distance; random bytes do not.
    private const long SequenceWindow = 1L << 32;

    private SegmentScan(byte[] bytes) => Bytes = bytes;

    public byte[] Bytes { get; }

    public List<(int Offset, long Sequence, List<(byte[] Path, List<Leaf> Leaves)> Assignments)> Records { get; } = [];

    /// <summary>Offset after the last whole record before any problem.</summary>
    public int End { get; private set; }

    public SegmentEnd Outcome { get; private set; } = SegmentEnd.Clean;

    /// <summary>Bytes from <see cref="End"/> to the last non-zero byte: the torn or damaged part.</summary>
    public int ProblemLength { get; private set; }

    /// <summary>Whole records found after a damaged one.</summary>
    public int WholeRecordsAfter { get; private set; }

    public static SegmentScan Of(byte[] bytes)
    {
        var scan = new SegmentScan(bytes);
        scan.Read();
        return scan;
    }

    private void Read()
    {
        int frontier = Array.FindLastIndex(Bytes, b => b != 0) + 1;
        int offset = 0;
        bool damagedContent = false;
        while (offset < frontier)
        {
            int length = JournalRecord.WholeLength(Bytes.AsSpan(offset));
            if (length == 0)
                break;
            try
            {
                var (sequence, assignments) = JournalRecord.Parse(Bytes.AsSpan(offset + JournalRecord.HeaderLength, length - JournalRecord.HeaderLength));
                Records.Add((offset, sequence, assignments));
            }
            catch (InvalidDataException)
            {
                // Its checksum holds, so this is no crash: something wrote a record out of shape.
                damagedContent = true;
                break;
            }
            offset += length;
        }
        End = offset;
        if (offset >= frontier)
            return;
        ProblemLength = frontier - offset;
        long lastSequence = Records.Count > 0 ? Records[^1].Sequence : 0;
        WholeRecordsAfter = CountWholeRecords(offset + 1, frontier, lastSequence);
        Outcome = damagedContent || WholeRecordsAfter > 0 || LooksWhole(offset) ? SegmentEnd.Damaged : SegmentEnd.TornTail;
    }

    private bool LooksWhole(int offset)
    {
        var at = Bytes.AsSpan(offset);
        if (at.Length < JournalRecord.HeaderLength || !at[..JournalRecord.HeaderLength].ContainsAnyExcept((byte)0))
            return false;
        if (JournalRecord.WholeButForItsLength(at))
            return true;
        int declared = BitConverter.ToInt32(Bytes, offset);
        if (declared <= 0 || declared > at.Length - JournalRecord.HeaderLength)
            return false;
        var span = at[..(JournalRecord.HeaderLength + declared)];
        return !HasZeroRun(span);
    }

    private int CountWholeRecords(int from, int frontier, long lastSequence)
    {
        int count = 0;
        for (int offset = from; offset < frontier;)
        {
            var at = Bytes.AsSpan(offset, frontier - offset);
            long? sequence = JournalRecord.SequenceOf(at);
            int length = sequence > lastSequence && sequence - lastSequence < SequenceWindow ? JournalRecord.WholeLength(at) : 0;
            if (length == 0)
            {
                offset++;
                continue;
            }
            count++;
            lastSequence = sequence!.Value;
            offset += length;
        }
        return count;
    }

    private static bool HasZeroRun(ReadOnlySpan<byte> span)
    {
        int run = 0;
        foreach (byte b in span)
        {
            run = b == 0 ? run + 1 : 0;
            if (run >= UnwrittenRun)
                return true;
        }
        return false;
    }
}
