/*
 * Damages a data directory left by a cleanly stopped server and checks what the next start makes
 * of it. Apply does the damage and returns the outcome to expect: either the server starts, serves
 * the acknowledged tree, logs one line and keeps the bad file aside, or it throws and leaves the
 * directory as it was. The order matters: the fixture's server must have stopped before its files
 * are changed, and the contents are recorded after the damage but before the start. A second test
 * takes the check and repair path through DataCheck.
 */
using System.Buffers.Binary;
using System.Text;
using LastShell.RealtimeServer.Storage;
using LastShell.RealtimeServer.Storage.Disk;

namespace LastShell.RealtimeServer.Tests.Storage;

public sealed class DamageTests
{
    /// <summary>
    /// A new member becomes a test case by itself through Cases. It needs a branch in Apply, and a
    /// place in the generations condition if it touches snapshots or needs more than one segment.
    /// </summary>
    public enum Damage
    {
        TornTail,
        FlippedByteInTheMiddle,
        FlippedByteInTheLastWholeRecord,
        BadCountWithAGoodChecksum,
        FlippedByteInTheNewestSnapshot,
        TruncatedNewestSnapshot,
        OldFormatSnapshotWithAHugeCount,
        MissingLastSegment,
        DamagedSnapshotAndMissingOlderSegment,
    }

    /// <summary>What a start must do: serve the acknowledged tree and log a line, or refuse with a message.</summary>
    private sealed record Expected(bool Starts, string[] Said, string? KeptAside);

    public static TheoryData<Damage> Cases => new(Enum.GetValues<Damage>());

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Each_damage_either_serves_the_acknowledged_tree_or_refuses_to_start(Damage damage)
    {
        bool generations = damage is Damage.FlippedByteInTheNewestSnapshot or Damage.TruncatedNewestSnapshot
            or Damage.OldFormatSnapshotWithAHugeCount or Damage.MissingLastSegment or Damage.DamagedSnapshotAndMissingOlderSegment;
        // With a snapshot due after 2048 journal bytes, 300 commands leave several generations
        // behind. Five commands stay far below the default of 64 MB, so they lie in a single
        // segment.
        using var data = generations ? await DataFixture.WriteAsync(300, snapshotAfterBytes: 2048) : await DataFixture.WriteAsync(5);
        if (generations)
        {
            // Guards the setup: without an older snapshot there is nothing to fall back on when
            // the newest is damaged, and the missing-segment cases need a segment that remains.
            Assert.Equal(2, data.Snapshots.Length);
            Assert.True(data.Segments.Length >= 2);
        }
        var expected = Apply(damage, data);
        var before = data.Contents();
        var log = new LogLines();
        await using var server = new RealtimeServer(DataFixture.Options(data.Directory, log));

        if (expected.Starts)
        {
            await server.StartAsync();
            using var http = new HttpClient();
            Assert.Equal(data.AcknowledgedTree, await http.GetStringAsync(new Uri(server.Address, ".json")));
            // Exactly one line at warning or above, so a start that recovers must not add further
            // warnings.
            string line = Assert.Single(log.Lines);
            Assert.All(expected.Said, said => Assert.Contains(said, line));
            Assert.Single(Directory.GetFiles(data.Directory, "*." + expected.KeptAside + "-*"));
        }
        else
        {
            var error = await Assert.ThrowsAsync<StorageDamageException>(() => server.StartAsync());
            Assert.DoesNotContain('\n', error.Message);
            Assert.All(expected.Said.Append("serve --check --data").Append("--repair"), said => Assert.Contains(said, error.Message));
            // The bytes are compared, not just the names, so a refused start may not even trim or
            // rename a file.
            Assert.Equal(before, data.Contents());
        }
    }

    [Fact]
    public async Task Check_names_the_damage_and_repair_cuts_at_the_last_good_write_keeping_a_copy()
    {
        using var data = await DataFixture.WriteAsync(5);
        string segment = data.Segments.Single();
        byte[] original = File.ReadAllBytes(segment);
        var (offsets, _) = DataFixture.Records(segment);
        // A record has 4 bytes of length, 8 of checksum and then the payload, which opens with an
        // 8-byte sequence number. Offset 20 is thus the first byte after that number; the length
        // stays intact, so the two records behind can still be found.
        DataFixture.Change(segment, bytes => bytes[offsets[2] + 20] ^= 0x40);
        byte[] damaged = File.ReadAllBytes(segment);

        var check = new StringWriter();
        // The result is 1 when damage is found and 0 after a repair or on a sound directory.
        // Checking alone must not change the segment.
        Assert.Equal(1, DataCheck.Run(data.Directory, repair: false, check));
        Assert.Contains($"{Path.GetFileName(segment)} is damaged at byte {offsets[2]}, with 2 whole records after it", check.ToString());
        Assert.Equal(damaged, File.ReadAllBytes(segment));

        var repair = new StringWriter();
        Assert.Equal(0, DataCheck.Run(data.Directory, repair: true, repair));
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(data.Directory, "*.before-repair-*"))));
        Assert.Equal(original[..offsets[2]], File.ReadAllBytes(segment));
        Assert.Equal(0, DataCheck.Run(data.Directory, repair: false, new StringWriter()));

        await using var server = new RealtimeServer(DataFixture.Options(data.Directory, new LogLines()));
        await server.StartAsync();
        using var http = new HttpClient();
        // Command i goes to room i % 3, so the first two writes are c0000 in r0 and c0001 in r1.
        // The cut at the third record also drops the fourth and fifth, though they were whole.
        Assert.Equal("{\"Rooms\":{\"r0\":{\"Commands\":{\"c0000\":\"p-shoot-0\"}},\"r1\":{\"Commands\":{\"c0001\":\"p-shoot-1\"}}}}",
            await http.GetStringAsync(new Uri(server.Address, ".json")));
    }

    private static Expected Apply(Damage damage, DataFixture data)
    {
        string segment = data.Segments[^1];
        string name = Path.GetFileName(segment);
        var (offsets, end) = DataFixture.Records(segment);
        switch (damage)
        {
            case Damage.TornTail:
                // The start of a sixth record, its second half never written.
                DataFixture.Change(segment, bytes => bytes.AsSpan(offsets[^1], (end - offsets[^1]) / 2).CopyTo(bytes.AsSpan(end)));
                // The five acknowledged records are untouched, so the server can start and serve
                // them all. The copy fits only because the segment file reaches beyond its last
                // record.
                return new Expected(true, [name, "torn", $"at byte {end}"], "torn");
            case Damage.FlippedByteInTheMiddle:
                DataFixture.Change(segment, bytes => bytes[offsets[1] + 20] ^= 0x01);
                return new Expected(false, [$"{name} is damaged at byte {offsets[1]}, with 3 whole records after it"], null);
            case Damage.FlippedByteInTheLastWholeRecord:
                DataFixture.Change(segment, bytes => bytes[offsets[^1] + 20] ^= 0x01);
                // Nothing follows this record, yet it is complete and was acknowledged. Treating
                // it as a torn tail would silently lose a write, so the start must refuse.
                return new Expected(false, [$"{name} is damaged at byte {offsets[^1]}, with 0 whole records after it"], null);
            case Damage.BadCountWithAGoodChecksum:
                DataFixture.Change(segment, bytes =>
                {
                    // After the sequence number, a count whose 7-bit form never ends; the checksum is made to match.
                    var payload = bytes.AsSpan(offsets[1] + JournalRecord.HeaderLength, offsets[2] - offsets[1] - JournalRecord.HeaderLength);
                    payload[8..].Fill(0xFF);
                    // Must come after the fill, since it covers the changed payload. With the
                    // checksum matching, only the decoding of the record can notice the damage.
                    BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(offsets[1] + 4), Checksum.Of(payload));
                });
                return new Expected(false, [$"{name} is damaged at byte {offsets[1]}"], null);
            case Damage.FlippedByteInTheNewestSnapshot:
                DataFixture.Change(data.Snapshots[^1], bytes => bytes[bytes.Length / 2] ^= 0x01);
                // The tree can still be served whole from the older snapshot and the journal after
                // it.
                return new Expected(true, [Path.GetFileName(data.Snapshots[^1]), "damaged", "checksum"], "damaged");
            case Damage.TruncatedNewestSnapshot:
                File.WriteAllBytes(data.Snapshots[^1], File.ReadAllBytes(data.Snapshots[^1])[..100]);
                return new Expected(true, [Path.GetFileName(data.Snapshots[^1]), "damaged"], "damaged");
            case Damage.OldFormatSnapshotWithAHugeCount:
                DataFixture.Change(data.Snapshots[^1], bytes =>
                {
                    Encoding.ASCII.GetBytes("LSRT1").CopyTo(bytes, 0);
                    // The largest int as the count must be reported as a bad count, so the message
                    // has to name it.
                    BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), int.MaxValue);
                });
                return new Expected(true, [Path.GetFileName(data.Snapshots[^1]), "damaged", "count"], "damaged");
            case Damage.MissingLastSegment:
                File.Delete(segment);
                return new Expected(false, [$"{name} is missing"], null);
            case Damage.DamagedSnapshotAndMissingOlderSegment:
                DataFixture.Change(data.Snapshots[^1], bytes => bytes[bytes.Length / 2] ^= 0x01);
                File.Delete(data.Segments[0]);
                // Segments lists the directory on each use, so after the delete index 0 is the
                // oldest segment left, the one the message must call next.
                return new Expected(false, ["are missing", $"(next is {Path.GetFileName(data.Segments[0])})"], null);
            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }
}
