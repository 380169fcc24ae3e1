using System.Collections.Concurrent;
using System.Net.Http.Json;
using System.Text.Json;

namespace LastShell.EndToEnd.Tests.Online;

/// <summary>
/// An identity of the test's own at a server, signed up once per server: the rules let anyone signed in read rooms,
/// as a spectator would.
/// </summary>
internal static class Spectator
{
    private static readonly ConcurrentDictionary<Uri, Task<string>> Tokens = new();

    /// <summary>The server's address of <paramref name="path"/> (e.g. "Rooms/x.json"), read with the spectator's ID token.</summary>
    public static async Task<Uri> UrlAsync(Uri server, string path) =>
        new(server, path + "?auth=" + Uri.EscapeDataString(await TokenAsync(server)));

    public static Task<string> TokenAsync(Uri server) => Tokens.GetOrAdd(server, SignUpAsync);

    public static async Task<(string Uid, string IdToken)> SignUpNewAsync(Uri server)
    {
        using var http = new HttpClient();
        using var reply = await http.PostAsJsonAsync(new Uri(server, "v1/accounts:signUp"), new { returnSecureToken = true });
        reply.EnsureSuccessStatusCode();
        using var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        return (json.RootElement.GetProperty("localId").GetString()!, json.RootElement.GetProperty("idToken").GetString()!);
    }

    private static async Task<string> SignUpAsync(Uri server) => (await SignUpNewAsync(server)).IdToken;
}
