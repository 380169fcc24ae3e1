using System.Net.Http.Json;
using System.Text.Json;

namespace LastShell.EndToEnd.Tests.Online;

/// <summary>Reads a room's command list straight from the server, as a signed-in spectator.</summary>
internal static class RoomLog
{
    /// <summary>The command strings in key order (the order they were made in), without the start marker.</summary>
    public static async Task<List<string>> CommandsAsync(Uri server, string room)
    {
        using var http = new HttpClient();
        var list = await http.GetFromJsonAsync<Dictionary<string, JsonElement>>(await Spectator.UrlAsync(server, $"Rooms/{Uri.EscapeDataString(room)}/Commands.json"));
        return list!.Where(pair => pair.Key != "initialized").OrderBy(pair => pair.Key, StringComparer.Ordinal)
            .Select(pair => pair.Value.GetString()!).ToList();
    }

    public static async Task<int> CountAsync(Uri server, string room)
    {
        using var http = new HttpClient();
        var list = await http.GetFromJsonAsync<Dictionary<string, JsonElement>?>(await Spectator.UrlAsync(server, $"Rooms/{Uri.EscapeDataString(room)}/Commands.json"));
        return list?.Count ?? 0;
    }

    public static async Task<int> PlayersAsync(Uri server, string room)
    {
        using var http = new HttpClient();
        var players = await http.GetFromJsonAsync<Dictionary<string, JsonElement>?>(await Spectator.UrlAsync(server, $"Rooms/{Uri.EscapeDataString(room)}/Players.json"));
        return players?.Count ?? 0;
    }
}
