/*
 * Tests the sorted in-memory store of leaves at two levels. LeafTree is driven with random writes
 * and compared with a plain sorted set that Model updates by the same rules; PackedLeaves is
 * filled directly to check how densely it packs and that a copy stays as it was while the source
 * changes.
 */
using LastShell.Realtime.Keys;
using LastShell.RealtimeServer.Storage.Tree;

namespace LastShell.RealtimeServer.Tests.Storage;

public sealed class PackedLeavesTests
{
    /// <summary>
    /// Random writes and deletes over a few rooms, as command lists grow and rooms go (small and block-sized values,
    /// non-ASCII text), checked after each step against a sorted set of leaves: enough leaves to split, empty and
    /// drop blocks many times over.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_tree_holds_what_a_sorted_set_of_the_same_writes_holds_through_splits_and_removals(int seed)
    {
        // A fixed seed repeats the same steps, so a failure can be replayed.
        var random = new Random(seed);
        var tree = new LeafTree();
        var model = new SortedSet<Leaf>(Leaf.ByPath);
        for (int step = 0; step < 4000; step++)
        {
            string room = $"Rooms/r{random.Next(12)}";
            // Out of 20 kinds, 17 write a single command. The other three hit a room, its command
            // list or all rooms, and clear what lies below whether they delete or put a value
            // there.
            int kind = random.Next(20);
            string path = kind switch
            {
                0 => room,
                1 => $"{room}/Commands",
                2 => "Rooms",
                _ => $"{room}/Commands/c{random.Next(400):D3}",
            };
            string value = random.Next(50) == 0 ? $"\"{new string('x', random.Next(3000, 9000))}\"" : $"\"{step}-é-{random.Next()}\"";
            bool delete = kind <= 2 && random.Next(2) == 0;
            byte[] at = PathEncoding.Encode(DbPath.Parse(path));
            List<Leaf> leaves = delete ? [] : [new Leaf(at, value)];
            tree.Apply(at, leaves);
            Model(model, at, leaves);

            // Comparing everything is slow, so it happens every 97 steps and after the last.
            if (step % 97 == 0 || step == 3999)
            {
                Assert.Equal(model.Select(Text), tree.All.Select(Text));
                var copy = tree.Copy();
                Assert.Equal(model.Count, copy.Count);
                Assert.Equal(model.Select(Text), copy.Select(Text));
                if (model.Count > 0)
                    Assert.Equal(Text(model.Max), Text(copy[^1]));
            }
        }
        byte[] some = PathEncoding.Encode(DbPath.Parse("Rooms/r3"));
        Assert.Equal(model.Where(leaf => leaf.Path.AsSpan().StartsWith(some)).Select(Text), tree.Range(some).Select(Text));
    }

    [Fact]
    public void Command_lists_growing_side_by_side_fill_their_blocks()
    {
        var leaves = new PackedLeaves();
        for (int command = 0; command < 200; command++)
        {
            // Rooms change fastest, so each round inserts at 100 places across the order instead
            // of appending at the end.
            for (int room = 0; room < 100; room++)
                leaves.Add(new Leaf(PathEncoding.Encode(DbPath.Parse($"Rooms/r{room:D3}/Commands/c{command:D3}")), $"\"0-emote-{command}-{room}-a-command-of-the-usual-length\""));
        }

        var (used, reserved) = leaves.Bytes;
        // At most half as much again may be reserved as is used.
        Assert.InRange(reserved, used, used * 3 / 2);
        Assert.Equal(20_000, leaves.Between([], null).Count());

        // The snapshot's copy spans several chunks and keeps what it held while the tree goes on changing.
        string[] before = leaves.Between([], null).Select(Text).ToArray();
        var copy = leaves.Copy();
        leaves.RemoveAt(leaves.LowerBound([]));
        leaves.Add(new Leaf(PathEncoding.Encode(DbPath.Parse("Rooms/r050/Commands/c000a")), "1"));
        Assert.True(used > 1024 * 1024);
        Assert.Equal(before, copy.Select(Text));
        Assert.Equal(before[15_000], Text(copy[15_000]));
    }

    private static void Model(SortedSet<Leaf> model, byte[] path, List<Leaf> leaves)
    {
        // A value and children cannot share a path, so a write also removes leaves above it.
        // Ancestry is tested as a byte prefix, which needs an encoding where r1 is no prefix of
        // r10.
        model.RemoveWhere(leaf => leaf.Path.AsSpan().StartsWith(path) || PathEncoding.IsStrictAncestor(leaf.Path, path));
        foreach (var leaf in leaves)
            model.Add(leaf);
    }

    private static string Text(Leaf leaf) => Convert.ToHexString(leaf.Path) + "=" + leaf.Value;
}
