/*
 * Tests how the leaf tree stores values by encoded path. Set puts one scalar at a path, Decode
 * turns an encoded path back into slash-joined keys, and Open asks an index for the children whose
 * status is open. The tests cover what a write removes, which writes a kept index follows, and the
 * text a string is stored as.
 */
using System.Text.Json;
using LastShell.Realtime.Keys;
using LastShell.RealtimeServer.Storage.Tree;

namespace LastShell.RealtimeServer.Tests.Storage;

public sealed class StoredTreeTests
{
    /// <summary>
    /// The siblings a0 and a1 begin with the same text as a without lying below it. In the third
    /// case the scalar at Rooms first clears all three leaves, then gives way to Rooms/a/b.
    /// </summary>
    [Theory]
    [InlineData("Rooms/a", "Rooms/a/b/c", "Rooms/a/b/c Rooms/a0 Rooms/a1")]
    [InlineData("Rooms/a/b/c", "Rooms/a", "Rooms/a Rooms/a0 Rooms/a1")]
    [InlineData("Rooms", "Rooms/a/b", "Rooms/a/b")]
    [InlineData("Rooms/a1", "Rooms/a1", "Rooms/a Rooms/a0 Rooms/a1")]
    public void A_write_replaces_the_scalar_above_it_and_everything_below_it_and_nothing_beside_it(string first, string second, string expected)
    {
        var tree = new LeafTree();
        Set(tree, "Rooms/a", "1");
        Set(tree, "Rooms/a0", "2");
        Set(tree, "Rooms/a1", "3");
        Set(tree, first, "4");
        Set(tree, second, "5");

        Assert.Equal(expected, string.Join(' ', tree.All.Select(leaf => Decode(leaf.Path))));
    }

    [Fact]
    public void A_kept_index_follows_writes_at_its_depth_after_other_indexes_were_evicted_and_ignores_deeper_ones()
    {
        var tree = new LeafTree();
        byte[] rooms = PathEncoding.Encode(DbPath.Parse("Rooms"));
        Set(tree, "Rooms/a/status", "\"open\"");
        Assert.Equal(["a"], Open(tree, rooms));
        // Builds one index more than MaxIndexes, and asks for the Rooms index again in each round
        // so that it stays recently used.
        for (int i = 0; i <= LeafTree.MaxIndexes; i++)
        {
            tree.Index(PathEncoding.Encode(DbPath.Parse($"Other/x/p{i}")), "status");
            tree.Index(rooms, "status");
        }

        Set(tree, "Rooms/b/status", "\"open\"");
        // This status lies one level too deep for the index, and the next write leaves c with no
        // scalar at status, so neither may show up.
        Set(tree, "Rooms/a/Commands/status", "\"open\"");
        Set(tree, "Rooms/c/status/deeper", "\"open\"");

        Assert.Equal(["a", "b"], Open(tree, rooms));
    }

    [Theory]
    [InlineData("\"plain text 0-9 ~!@#$%^&*()_+{}|:<>?\"")]
    [InlineData("\"a \\\"quote\\\" and a \\\\ backslash\"")]
    [InlineData("\"escaped \\u0041 and \\n and \\/\"")]
    [InlineData("\"non-ASCII é 中 🎲\"")]
    [InlineData("\"\\u00e9 written escaped\"")]
    [InlineData("\"\"")]
    public void A_string_is_stored_as_the_serializer_writes_it_however_it_came(string json)
    {
        using var document = JsonDocument.Parse(json);

        Assert.Equal(JsonSerializer.Serialize(document.RootElement.GetString(), StoredJson.Options), ValueFlattener.ScalarText(document.RootElement));
    }

    private static void Set(LeafTree tree, string path, string json)
    {
        byte[] at = PathEncoding.Encode(DbPath.Parse(path));
        tree.Apply(at, [new Leaf(at, json)]);
    }

    private static string Decode(byte[] path)
    {
        var keys = new List<string>();
        // The step is inside the body: the offset moves on by the length of the segment just
        // decoded.
        for (int offset = 0; offset < path.Length;)
        {
            int length = PathEncoding.SegmentLength(path.AsSpan(offset));
            keys.Add(PathEncoding.DecodeSegment(path.AsSpan(offset, length)));
            offset += length;
        }
        return string.Join('/', keys);
    }

    /// <summary>
    /// Cutting off the parent's bytes leaves the child's own key to decode.
    /// </summary>
    private static string[] Open(LeafTree tree, byte[] parent) =>
        tree.Index(parent, "status").Find("\"open\"").Select(path => PathEncoding.DecodeSegment(path.AsSpan(parent.Length))).ToArray();
}
