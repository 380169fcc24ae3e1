/*
 * Plays one match between two processes while a third, signed-in client sends writes that the
 * server must refuse. The test waits until the match is under way, reads the seats and a command
 * from the room and builds the forged requests from these real values. Each request must come back
 * as a denial, and afterwards the match must still finish normally with its stored commands
 * intact. The players run at reduced speed, so the requests are sent while they are still playing.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using LastShell.EndToEnd.Tests.Support;

namespace LastShell.EndToEnd.Tests.Online;

/// <summary>
/// Two game processes play a room of a code while a third client, signed in with an identity of its own, tries to
/// end the match for a player and to wipe what is not its own.
/// </summary>
public sealed class ForgedWritesTests
{
    /// <summary>
    /// A fifth of DevicePair.Speed, so that the match lasts long enough in real time for the forged
    /// requests.
    /// </summary>
    private const double Speed = 5;

    [Fact]
    public async Task A_third_client_can_neither_end_a_match_for_a_player_nor_delete_anything_and_the_match_ends_with_one_winner()
    {
        using var data = new TempDirectory();
        await using var server = await TestServer.StartAsync(data.Sub("db"));
        string code = "forged-" + Guid.NewGuid().ToString("N");
        using var creator = DevicePair.Start(server.Address, data.Sub("a"), 1, 31, code, speed: Speed);
        using var joiner = DevicePair.Start(server.Address, data.Sub("b"), 1, 32, code, join: true, speed: Speed);
        // This identity is valid but holds no seat in the room, so a refusal of its signed
        // requests cannot come from a bad sign-in.
        var (uid, token) = await Spectator.SignUpNewAsync(server.Address);
        using var http = new HttpClient();

        var room = await MatchUnderWayAsync(http, server.Address, code, token);
        // Maps the uid of each seated player to that player's id in the room, the id that starts
        // each of their commands.
        var seats = room.GetProperty("Seats").EnumerateObject().ToDictionary(seat => seat.Name, seat => seat.Value.GetString()!);
        // Skips the entry named initialized, so the overwrite below aims at a command that was
        // really sent.
        string someCommand = room.GetProperty("Commands").EnumerateObject().First(c => c.Name != "initialized").Name;
        // Seven requests for each of the two seats and eight more after the loop make 22 in all.
        var forged = new List<(HttpMethod Method, string Path, string? Body, bool Signed)>();
        foreach (var (playerUid, id) in seats)
        {
            forged.Add((HttpMethod.Post, $"Rooms/{code}/Commands.json", $"\"{id}-quit\"", true));
            // Chooses its own key instead of letting the server make one; the first four
            // characters of the id keep the keys of the two players apart.
            forged.Add((HttpMethod.Put, $"Rooms/{code}/Commands/-ZZZZforgedquit{id[..4]}.json", $"\"{id}-quit\"", true));
            forged.Add((HttpMethod.Post, $"Rooms/{code}/Commands.json", $"\"{id}-quit\"", false));
            // One patch tries to take a seat with a player's real id, rename that player and close
            // the room, as a joining client might. In this raw string the doubled braces insert
            // values and the single ones are JSON.
            forged.Add((HttpMethod.Patch, $"Rooms/{code}.json", $$"""{"Seats/{{uid}}": "{{id}}", "Players/{{id}}": "Eve-1", "status": "closed"}""", true));
            forged.Add((HttpMethod.Put, $"Rooms/{code}/Seats/{uid}.json", $"\"{id}\"", true));
            forged.Add((HttpMethod.Delete, $"Rooms/{code}/Players/{id}.json", null, true));
            forged.Add((HttpMethod.Put, $"Users/{playerUid}/trofies.json", "\"0\"", true));
        }
        // The same kind of patch with an invented player: a full room must not take a third seat
        // either.
        forged.Add((HttpMethod.Patch, $"Rooms/{code}.json", """{"Seats/EVE": "eveeveeveeveeveeveev", "Players/eveeveeveeveeveeveev": "Eve-1", "status": "closed"}""", true));
        forged.Add((HttpMethod.Put, $"Rooms/{code}/Commands/{someCommand}.json", "\"x-quit\"", true));
        forged.Add((HttpMethod.Put, $"Rooms/{code}/status.json", "\"open\"", true));
        forged.Add((HttpMethod.Delete, $"Rooms/{code}/Commands.json", null, true));
        forged.Add((HttpMethod.Delete, $"Rooms/{code}.json", null, true));
        forged.Add((HttpMethod.Delete, "Rooms.json", null, true));
        // A path of only .json names the root of the database, so this asks to delete everything,
        // first signed and then without a token.
        forged.Add((HttpMethod.Delete, ".json", null, true));
        forged.Add((HttpMethod.Delete, ".json", null, false));

        foreach (var (method, path, body, signed) in forged)
        {
            using var request = new HttpRequestMessage(method, new Uri(server.Address, path + (signed ? "?auth=" + token : "")));
            if (body is not null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
            using var reply = await http.SendAsync(request);
            // Names the method and path on failure, since all the requests share this one
            // assertion.
            Assert.True(reply.StatusCode == HttpStatusCode.Unauthorized, $"{method} {path}: {reply.StatusCode}");
            Assert.Equal("""{"error":"Permission denied"}""", await reply.Content.ReadAsStringAsync());
        }

        var (one, other) = (await DevicePair.FinishAsync(creator), await DevicePair.FinishAsync(joiner));
        // One winner and one loser, and the room's list holds the two sides' commands and nothing else.
        await DevicePair.CheckAsync(server.Address, one.Matches.Single(), other.Matches.Single());
        // Still two players, so none of the forged entries was stored along the way.
        Assert.Equal(2, await RoomLog.PlayersAsync(server.Address, code));
        Assert.Equal(seats.Count, (await ReadAsync(http, server.Address, $"Rooms/{code}/Seats.json", token)).EnumerateObject().Count());
    }

    /// <summary>The room once both players are in it and the match has begun, read as the third client.</summary>
    private static async Task<JsonElement> MatchUnderWayAsync(HttpClient http, Uri server, string code, string token)
    {
        // At most 600 reads with 100 ms between them, so about a minute plus the time of the
        // requests.
        for (int attempt = 0; attempt < 600; attempt++)
        {
            var room = await ReadAsync(http, server, $"Rooms/{code}.json", token);
            // A room that does not exist yet reads as JSON null, so the kind is checked before its
            // properties; Commands is looked at only once two seats are taken.
            if (room.ValueKind == JsonValueKind.Object && room.TryGetProperty("Seats", out var seats) && seats.EnumerateObject().Count() == 2
                && room.GetProperty("Commands").EnumerateObject().Count() >= 4)
                return room;
            await Task.Delay(100);
        }
        throw new TimeoutException("the match did not begin");
    }

    private static async Task<JsonElement> ReadAsync(HttpClient http, Uri server, string path, string token)
    {
        string json = await http.GetStringAsync(new Uri(server, path + "?auth=" + token));
        // The clone does not depend on the parsed document, so it can be handed out on its own.
        return JsonDocument.Parse(json).RootElement.Clone();
    }
}
