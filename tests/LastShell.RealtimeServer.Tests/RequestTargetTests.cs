/*
 * Checks that RequestTarget.Parse turns a request target into the path's segments, with the query
 * and the .json ending removed, escapes decoded and empty segments dropped.
 */
using LastShell.RealtimeServer.Http;

namespace LastShell.RealtimeServer.Tests;

public sealed class RequestTargetTests
{
    [Fact]
    public void Segments_come_back_as_sent_when_more_paths_than_the_remembered_segments_pass()
    {
        var random = new Random(5);
        for (int i = 0; i < 50_000; i++)
        {
            // Mixes segments that recur often, now and then, and not at all: c has 3 values, r has
            // 100,000, and k is new each round. A mixed-up segment would break the equality.
            string[] expected = [$"r{random.Next(100_000)}", $"k{i}", $"c{random.Next(3)}"];
            Assert.Equal(RequestTarget.Outcome.Path, RequestTarget.Parse($"/{string.Join('/', expected)}.json?print=silent", out var path, out _));
            Assert.Equal(expected, path!.Segments);
        }
    }

    [Theory]
    [InlineData("/a%C3%A9b/c.json", new[] { "aéb", "c" })]
    [InlineData("/a%20b/c%20d.json", new[] { "a b", "c d" })]
    [InlineData("//a//b.json", new[] { "a", "b" })]
    public void Escaped_and_empty_segments_are_read_the_same_before_the_last_as_in_it(string target, string[] expected)
    {
        Assert.Equal(RequestTarget.Outcome.Path, RequestTarget.Parse(target, out var path, out _));
        Assert.Equal(expected, path!.Segments);
    }
}
