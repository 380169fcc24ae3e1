using System.Collections.Concurrent;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace LastShell.RealtimeServer.Tests;

public sealed class DurabilityTests
{
    [Fact]
    public async Task EveryAcknowledgedWriteSurvivesAKilledServer()
    {
        string data = TestServer.NewDataDirectory();
        var acknowledged = new ConcurrentDictionary<string, string>();
        try
        {
            using (var server = await ServerProcess.StartAsync(data))
            {
                using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
                using var stop = new CancellationTokenSource();
                // Eight writers keep several writes in flight, so the kill lands inside a commit.
                var writers = Enumerable.Range(0, 8).Select(writer => Task.Run(async () =>
                {
                    for (int i = 0; i < 5_000 && !stop.IsCancellationRequested; i++)
                    {
                        string key = $"w{writer}-{i:D5}";
                        string value = $"\"p{writer}-shoot-{i}\"";
                        try
                        {
                            using var reply = await http.PutAsync(new Uri(server.Address, $"Rooms/r1/Commands/{key}.json"),
                                new StringContent(value, Encoding.UTF8, "application/json"));
                            if (reply.IsSuccessStatusCode)
                                acknowledged[key] = value;
                        }
                        catch (HttpRequestException)
                        {
                            return;
                        }
                    }
                })).ToArray();
                while (acknowledged.Count < 400)
                    await Task.Delay(5);

                server.Kill();
                await stop.CancelAsync();
                await Task.WhenAll(writers);
            }

            using var restarted = await ServerProcess.StartAsync(data);
            using var reader = new HttpClient();
            var stored = await reader.GetFromJsonAsync<Dictionary<string, JsonElement>>(new Uri(restarted.Address, "Rooms/r1/Commands.json"));

            Assert.True(acknowledged.Count >= 400);
            Assert.All(acknowledged, pair => Assert.Equal(pair.Value, stored![pair.Key].GetRawText()));
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public async Task ARestartedServerServesTheSameTree()
    {
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient();
        string tree = "{\"Rooms\":{\"-Na\":{\"Commands\":{\"initialized\":1,\"x\":\"p-quit\"},\"Players\":{\"p\":\"é-12\"},\"status\":\"closed\"}},\"n\":{\"-1\":-1.25,\"7\":true}}";
        (await http.PutAsync(new Uri(server.Address, ".json"), new StringContent(tree))).EnsureSuccessStatusCode();

        await server.RestartAsync();

        Assert.Equal(tree, await http.GetStringAsync(new Uri(server.Address, ".json")));
    }
}
