/*
 * Checks that stored data outlives kills, restarts, a full disk and a damaged journal. The tests
 * that need a real crash or a small disk run the server through ServerProcess; the others use
 * TestServer and restart or stop it in place. The common pattern is to write over HTTP, disturb
 * the server, and read the tree back from its current address. Tests that create a data directory
 * for a ServerProcess delete it themselves in a finally block.
 */
using System.Net;
using System.Collections.Concurrent;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace LastShell.RealtimeServer.Tests;

public sealed class DurabilityTests
{
    [Fact]
    public async Task Every_acknowledged_write_survives_a_killed_server()
    {
        string data = TestServer.NewDataDirectory();
        // Shared by the eight writers, hence concurrent. A write may reach the disk although its
        // reply was lost in the kill, so the final check asks that acknowledged entries are
        // stored, not that both sets are equal.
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
                            // A broken connection is how a writer learns of the kill; it is the
                            // expected end of its loop, not a failure.
                            return;
                        }
                    }
                })).ToArray();
                // Killing earlier could leave too few acknowledged writes for the comparison to
                // mean much.
                while (acknowledged.Count < 400)
                    await Task.Delay(5);

                // The kill comes before the cancellation; the other way round the writers could
                // finish first and nothing would be in flight.
                server.Kill();
                await stop.CancelAsync();
                await Task.WhenAll(writers);
            }

            using var restarted = await ServerProcess.StartAsync(data);
            using var reader = new HttpClient();
            var stored = await reader.GetFromJsonAsync<Dictionary<string, JsonElement>>(new Uri(restarted.Address, "Rooms/r1/Commands.json"));

            Assert.True(acknowledged.Count >= 400);
            // GetRawText keeps the quotes, so it can be compared with the value as it was sent.
            Assert.All(acknowledged, pair => Assert.Equal(pair.Value, stored![pair.Key].GetRawText()));
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public async Task A_full_disk_refuses_writes_with_507_serves_reads_and_takes_writes_again_once_there_is_room()
    {
        string disk = TestServer.NewDataDirectory();
        try
        {
            using var server = await ServerProcess.StartOnASmallDiskAsync(disk);
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
            var stored = new List<string>();
            // With its quotes the value takes 60,002 bytes, so the limit of 200 writes allows
            // about 12 MB before the test gives up on filling the disk.
            string value = "\"" + new string('v', 60_000) + "\"";
            HttpResponseMessage reply;
            for (int i = 0; ; i++)
            {
                Assert.True(i < 200, "the disk never filled");
                reply = await http.PutAsync(new Uri(server.Address, $"big/k{i:D3}.json"), new StringContent(value));
                if (!reply.IsSuccessStatusCode)
                    break;
                // Reached after a success only, so the refused key is not listed, and the last
                // comparison also shows that it was not stored.
                stored.Add($"k{i:D3}");
            }

            Assert.Equal(HttpStatusCode.InsufficientStorage, reply.StatusCode);
            Assert.Contains("disk is full", await reply.Content.ReadAsStringAsync());
            Assert.NotEmpty(stored);
            Assert.Equal(value, await http.GetStringAsync(new Uri(server.Address, $"big/{stored[0]}.json")));

            server.FreeDiskSpace();
            // Room may not be noticed at once, so the same PUT is repeated; writing one key again
            // with the same value does no harm.
            await WaitForAsync(async () => (await http.PutAsync(new Uri(server.Address, "big/later.json"), new StringContent(value))).IsSuccessStatusCode);
            stored.Add("later");

            var tree = await http.GetFromJsonAsync<Dictionary<string, JsonElement>>(new Uri(server.Address, "big.json"));
            // The list is already in ordinal order: the k keys are padded to three digits, and
            // later sorts after them because l follows k.
            Assert.Equal(stored, tree!.Keys.Order(StringComparer.Ordinal));
        }
        finally
        {
            if (Directory.Exists(disk))
                Directory.Delete(disk, recursive: true);
            // This lies beside the directory, not in it, so the recursive delete does not reach
            // it.
            File.Delete(disk + ".pipe");
        }
    }

    /// <summary>
    /// Tries up to 200 times with 50 ms between, about 10 seconds plus the time of the calls. It
    /// returns without an error when time runs out, so the caller's next assertion must show
    /// whether the condition was met.
    /// </summary>
    private static async Task WaitForAsync(Func<Task<bool>> condition)
    {
        for (int i = 0; i < 200 && !await condition(); i++)
            await Task.Delay(50);
    }

    [Fact]
    public async Task A_restarted_server_serves_the_same_tree()
    {
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient();
        // The reply is compared as text, so the tree is written compactly and in the key order the
        // server returns. It mixes a non-ASCII string, a negative fraction, a boolean and
        // integer-like keys.
        string tree = "{\"Rooms\":{\"-Na\":{\"Commands\":{\"initialized\":1,\"x\":\"p-quit\"},\"Players\":{\"p\":\"é-12\"},\"status\":\"closed\"}},\"n\":{\"-1\":-1.25,\"7\":true}}";
        (await http.PutAsync(new Uri(server.Address, ".json"), new StringContent(tree))).EnsureSuccessStatusCode();

        await server.RestartAsync();

        Assert.Equal(tree, await http.GetStringAsync(new Uri(server.Address, ".json")));
    }

    [Fact]
    public async Task Snapshots_replace_old_journal_and_a_restart_serves_the_same_tree()
    {
        string data = TestServer.NewDataDirectory();
        // The 300 values alone come to 3,790 bytes, above this threshold of 2,048, so the run goes
        // past it. Deleting r3 afterwards checks that a removal survives the restart too.
        await using var server = await TestServer.StartAsync(dataDirectory: data, snapshotAfterBytes: 2048);
        using var http = new HttpClient();
        for (int i = 0; i < 300; i++)
            (await http.PutAsync(new Uri(server.Address, $"Rooms/r{i % 7}/Commands/c{i:D4}.json"), new StringContent($"\"p-emote-{i}\""))).EnsureSuccessStatusCode();
        (await http.DeleteAsync(new Uri(server.Address, "Rooms/r3.json"))).EnsureSuccessStatusCode();
        string before = await http.GetStringAsync(new Uri(server.Address, ".json"));

        await server.RestartAsync();

        Assert.Equal(before, await http.GetStringAsync(new Uri(server.Address, ".json")));
        // The bounds show that old files are cleared away, while leaving room for a few that are
        // still present.
        Assert.InRange(Directory.GetFiles(data, "snapshot-*").Length, 1, 2);
        Assert.InRange(Directory.GetFiles(data, "journal-*").Length, 1, 4);
    }

    [Fact]
    public async Task A_journal_cut_short_by_a_crash_loses_nothing_before_the_cut()
    {
        string data = TestServer.NewDataDirectory();
        await using var server = await TestServer.StartAsync(dataDirectory: data);
        using var http = new HttpClient();
        (await http.PutAsync(new Uri(server.Address, "a.json"), new StringContent("\"kept\""))).EnsureSuccessStatusCode();
        // The server must be stopped before its journal is rewritten below.
        await server.StopAsync();
        // Right after the last record (where the zeros that fill the segment begin), the start of a record whose
        // body never reached the disk.
        string journal = Directory.GetFiles(data, "journal-*").Single();
        byte[] bytes = await File.ReadAllBytesAsync(journal);
        // One past the last non-zero byte, which is where the next record would begin.
        int end = Array.FindLastIndex(bytes, b => b != 0) + 1;
        await File.WriteAllBytesAsync(journal, [.. bytes[..end], 200, 0, 0, 0, 1, 2, 3]);

        await server.RestartAsync();
        (await http.PutAsync(new Uri(server.Address, "b.json"), new StringContent("\"after\""))).EnsureSuccessStatusCode();
        // The first restart reads the damaged journal; this second one proves that a write made
        // after it can be read back as well.
        await server.RestartAsync();

        Assert.Equal("{\"a\":\"kept\",\"b\":\"after\"}", await http.GetStringAsync(new Uri(server.Address, ".json")));
    }

    [Fact]
    public async Task A_second_server_on_the_same_data_refuses_to_start()
    {
        await using var first = await TestServer.StartAsync();
        // Port 0 lets the system pick a free port, so the data directory is the one thing the two
        // servers can clash over.
        await using var second = new RealtimeServer(new RealtimeServerOptions { Port = 0, DataDirectory = first.DataDirectory });

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => second.StartAsync());

        Assert.Contains("in use", error.Message);
    }
}
