/*
 * Checks that a write conditional on an ETag succeeds only while the value is unchanged. One value
 * is seeded and its tag read, then twenty requests race with that same tag. The server and its
 * HttpClient come from the class fixture.
 */
using System.Net;
using System.Text;

namespace LastShell.RealtimeServer.Tests;

public sealed class ConditionalWriteTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task Of_writers_racing_with_the_same_tag_exactly_one_wins_and_the_others_get_its_value()
    {
        var url = server.Url("race/counter.json");
        using (var seeded = await server.Http.PutAsync(url, new StringContent("0", Encoding.UTF8, "application/json")))
            Assert.Equal(HttpStatusCode.OK, seeded.StatusCode);
        // The tag is requested explicitly with this header.
        var tagRequest = new HttpRequestMessage(HttpMethod.Get, url) { Headers = { { "X-Firebase-ETag", "true" } } };
        using var tagged = await server.Http.SendAsync(tagRequest);
        string tag = tagged.Headers.GetValues("ETag").Single();

        // The writers send 1 to 20, so each value names its writer and none equals the seeded 0.
        var replies = await Task.WhenAll(Enumerable.Range(1, 20).Select(async n =>
        {
            var put = new HttpRequestMessage(HttpMethod.Put, url) { Content = new StringContent(n.ToString(), Encoding.UTF8, "application/json") };
            // Sends the tag exactly as received, without the client checking its format.
            put.Headers.TryAddWithoutValidation("if-match", tag);
            using var reply = await server.Http.SendAsync(put);
            return (n, reply.StatusCode, Body: await reply.Content.ReadAsStringAsync(), Tag: reply.Headers.GetValues("ETag").Single());
        }));

        var winner = Assert.Single(replies, r => r.StatusCode == HttpStatusCode.OK);
        Assert.All(replies.Where(r => r != winner), loser =>
        {
            Assert.Equal(HttpStatusCode.PreconditionFailed, loser.StatusCode);
            // A refused writer gets the current value and tag, enough to retry without reading
            // again.
            Assert.Equal((winner.n.ToString(), winner.Tag), (loser.Body, loser.Tag));
        });
        Assert.Equal(winner.n.ToString(), await server.Http.GetStringAsync(url));
    }
}
