/*
 * Checks that encoded paths sort as bytes in the same order as KeyComparer sorts keys, and that a
 * subtree fills one byte range. Both tests draw on the same awkward Keys and compare encodings
 * through ByteOrder. If either property broke, a range scan over encoded paths would return wrong
 * or misordered entries.
 */
using LastShell.Realtime.Keys;
using LastShell.RealtimeServer.Storage.Tree;

namespace LastShell.RealtimeServer.Tests;

public sealed class PathEncodingTests
{
    private static readonly string[] Keys =
    [
        "0", "1", "2", "10", "-1", "-2147483648", "2147483647", "2147483648", "007", "-0", "+5", "a", "ab", "abc",
        "a-b", "a b", "-Nx1", "-Nx", "A", "Z", "_", "z", "é", "中", "🎲", "initialized", "status", "Players",
    ];

    [Fact]
    public void Byte_order_of_encoded_keys_is_the_hosted_key_order_and_decodes_back()
    {
        var byComparer = Keys.Order(KeyComparer.Instance).ToArray();
        var byBytes = Keys.OrderBy(key => PathEncoding.Encode(DbPath.FromSegments([key])), ByteOrder.Instance).ToArray();

        Assert.Equal(byComparer, byBytes);
        Assert.All(Keys, key => Assert.Equal(key, PathEncoding.DecodeSegment(PathEncoding.Encode(DbPath.FromSegments([key])))));
    }

    [Fact]
    public void A_subtree_is_one_range_that_holds_no_sibling()
    {
        // The fixed seed repeats the same 2,000 paths on each run of a given runtime.
        var random = new Random(3);
        var paths = Enumerable.Range(0, 2_000)
            .Select(_ => DbPath.FromSegments(Enumerable.Range(0, random.Next(1, 5)).Select(_ => Keys[random.Next(Keys.Length)])))
            .ToArray();
        foreach (var root in paths.Take(200))
        {
            byte[] low = PathEncoding.Encode(root);
            byte[] high = PathEncoding.SubtreeEnd(low);
            foreach (var path in paths)
            {
                byte[] encoded = PathEncoding.Encode(path);
                // The range includes its low end and excludes its high end, so a root must contain
                // itself.
                bool inRange = ByteOrder.Instance.Compare(encoded, low) >= 0 && ByteOrder.Instance.Compare(encoded, high) < 0;
                Assert.Equal(root.Contains(path), inRange);
            }
        }
    }

    private sealed class ByteOrder : IComparer<byte[]>
    {
        public static ByteOrder Instance { get; } = new();

        /// <summary>
        /// Compares unsigned bytes; a prefix sorts before anything longer.
        /// </summary>
        public int Compare(byte[]? x, byte[]? y) => x.AsSpan().SequenceCompareTo(y);
    }
}
