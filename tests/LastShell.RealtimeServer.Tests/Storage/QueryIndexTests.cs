/*
 * Checks that LeafTree caps the number of query indexes it holds, and that an index dropped for
 * room gives correct answers when asked for again.
 */
using LastShell.Realtime.Keys;
using LastShell.RealtimeServer.Storage.Tree;

namespace LastShell.RealtimeServer.Tests.Storage;

public sealed class QueryIndexTests
{
    [Fact]
    public void Ever_new_queries_keep_a_bounded_number_of_indexes_and_an_evicted_one_is_rebuilt_whole()
    {
        var tree = new LeafTree();
        byte[] rooms = PathEncoding.Encode(DbPath.Parse("Rooms"));
        Set(tree, "Rooms/a/status", "\"open\"");
        Assert.Equal(["a"], Open(tree, rooms));

        // The first index falls out while many other parents are asked, and the tree changes meanwhile.
        for (int i = 0; i < 10 * LeafTree.MaxIndexes; i++)
            tree.Index(PathEncoding.Encode(DbPath.Parse($"Other/p{i}")), "status");
        // These writes come after Rooms has lost its index, so the right answer, b alone, must
        // come from the tree itself.
        Set(tree, "Rooms/b/status", "\"open\"");
        Set(tree, "Rooms/a/status", "\"closed\"");

        Assert.Equal(LeafTree.MaxIndexes, tree.IndexCount);
        Assert.Equal(["b"], Open(tree, rooms));
    }

    private static void Set(LeafTree tree, string path, string json)
    {
        byte[] at = PathEncoding.Encode(DbPath.Parse(path));
        tree.Apply(at, [new Leaf(at, json)]);
    }

    /// <summary>
    /// Find returns full encoded paths; cutting off the parent's bytes leaves the child's segment
    /// to decode.
    /// </summary>
    private static string[] Open(LeafTree tree, byte[] parent) =>
        tree.Index(parent, "status").Find("\"open\"").Select(path => PathEncoding.DecodeSegment(path.AsSpan(parent.Length))).ToArray();
}
