/*
 * Checks the rules for a single key, the order of sibling keys and the parsing of paths.
 * KeyRules.Check answers with a reason text for a refused key and with null for an accepted one,
 * so the tests look for a fragment of the reason or for null. The tests share no state and can run
 * in any order.
 */
using LastShell.Realtime.Keys;

namespace LastShell.Realtime.Tests;

public sealed class KeyRulesTests
{
    [Theory]
    [InlineData("", "empty")]
    [InlineData("a.b", "'.'")]
    [InlineData("a#b", "'#'")]
    [InlineData("a$b", "'$'")]
    [InlineData("a[b", "'['")]
    [InlineData("a]b", "']'")]
    [InlineData("a/b", "'/'")]
    [InlineData("a\u0001b", "control")]
    [InlineData("a\u007Fb", "control")]
    public void InvalidKeysAreRefusedWithAReason(string key, string reason)
    {
        Assert.Contains(reason, KeyRules.Check(key));
    }

    [Fact]
    public void A_lone_surrogate_is_refused()
    {
        // Built at run time: attribute data cannot carry a lone surrogate.
        Assert.Contains("not valid text", KeyRules.Check("a" + (char)0xD800 + "b"));
        // The emoji is a complete surrogate pair, so it passes where half a pair does not.
        Assert.Null(KeyRules.Check("dice 🎲"));
    }

    [Fact]
    public void Keys_up_to_768_bytes_are_accepted()
    {
        Assert.Null(KeyRules.Check(new string('a', 768)));
        Assert.NotNull(KeyRules.Check(new string('a', 769)));
        // 256 three-byte characters are 768 bytes; one more ASCII character is too many.
        Assert.Null(KeyRules.Check(new string('€', 256)));
        // Only 257 characters but 769 bytes: the limit counts UTF-8 bytes.
        Assert.NotNull(KeyRules.Check(new string('€', 256) + "a"));
    }

    [Fact]
    public void Child_keys_sort_integers_first_by_value_then_text_by_ordinal()
    {
        string[] keys = ["b", "10", "-Nx", "2", "-3", "007", "2147483648", "A", "0", "a"];

        var sorted = keys.Order(KeyComparer.Instance).ToArray();

        // "007" has a leading zero and 2147483648 is one above int.MaxValue, so both sort as text.
        Assert.Equal(["-3", "0", "2", "10", "-Nx", "007", "2147483648", "A", "a", "b"], sorted);
    }

    [Fact]
    public void Paths_ignore_empty_segments_and_refuse_depth_beyond_32()
    {
        // Leading, doubled and trailing slashes make empty segments, which disappear.
        Assert.Equal("Rooms/r1/Commands", DbPath.Parse("/Rooms//r1/Commands/").ToString());
        Assert.Equal(32, DbPath.Parse(string.Join('/', Enumerable.Repeat("k", 32))).Depth);
        Assert.Throws<ArgumentException>(() => DbPath.Parse(string.Join('/', Enumerable.Repeat("k", 33))));
        Assert.Throws<ArgumentException>(() => DbPath.Parse("Rooms/a.b"));
    }
}
