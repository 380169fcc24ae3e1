/*
 * Turns a GET's query string into a checked filter, or an error text that RequestHandler sends
 * with a 400. TryParse needs orderBy before it looks at the rest, then passes it to ParseChild and
 * equalTo to ParseScalar; both are read as JSON, while limitToFirst is bare digits. A result with
 * a null ValueJson, from orderBy alone, makes the handler read the whole value unfiltered.
 */
using System.Globalization;
using System.Text.Json;
using LastShell.Realtime.Keys;
using LastShell.RealtimeServer.Storage.Tree;
using Microsoft.AspNetCore.Http;

namespace LastShell.RealtimeServer.Http;

/// <summary>
/// The query we serve: <c>orderBy="child"</c> with <c>equalTo=value</c> and optional <c>limitToFirst=n</c>
/// (values JSON-quoted). Other filters never get here: <see cref="RequestOptions"/> refuses them, so no reply is silently wrong.
/// </summary>
internal sealed record QueryParameters(string Child, string? ValueJson, int? Limit)
{
    /// <summary>False with an error for a query we refuse; true with null when the request has no query.</summary>
    public static bool TryParse(IQueryCollection query, out QueryParameters? parameters, out string? error)
    {
        parameters = null;
        string? orderBy = query["orderBy"];
        string? equalTo = query["equalTo"];
        string? limit = query["limitToFirst"];
        if (orderBy is null)
        {
            // With print=pretty alone the result is true with null parameters; with limitToFirst=5
            // alone it is false.
            error = equalTo is null && limit is null ? null : "orderBy must be defined when other query parameters are defined";
            return error is null;
        }
        string? child = ParseChild(orderBy, out error);
        if (child is null)
            return false;
        string? valueJson = null;
        // ParseScalar runs only when equalTo was sent, so null is a refusal here, but past this
        // check it means equalTo was absent.
        if (equalTo is not null && (valueJson = ParseScalar(equalTo)) is null)
        {
            error = "equalTo must be a string, number or boolean";
            return false;
        }
        int? count = null;
        if (limit is not null)
        {
            // NumberStyles.None takes digits only: "5" passes, while "+5", " 5" and a number too
            // large for int fail to parse. "0" parses and is refused by the second test.
            if (!int.TryParse(limit, NumberStyles.None, CultureInfo.InvariantCulture, out int parsed) || parsed <= 0)
            {
                error = "limitToFirst must be a positive integer";
                return false;
            }
            if (valueJson is null)
            {
                error = "limitToFirst is supported together with equalTo only";
                return false;
            }
            count = parsed;
        }
        parameters = new QueryParameters(child, valueJson, count);
        return true;
    }

    private static string? ParseChild(string orderBy, out string? error)
    {
        string? child;
        try
        {
            // The quotes are required: "name" in quotes gives name, bare name throws, and a JSON
            // null gives null, refused below alike.
            child = JsonSerializer.Deserialize<string>(orderBy);
        }
        catch (JsonException)
        {
            child = null;
        }
        if (child is null)
        {
            error = "orderBy must be a JSON string";
            return null;
        }
        if (child.StartsWith('$'))
        {
            error = "orderBy supports a child key only";
            return null;
        }
        // On success this leaves error null, which TryParse hands on when it returns true.
        error = KeyRules.Check(child);
        return error is null ? child : null;
    }

    private static string? ParseScalar(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            return ValueFlattener.ScalarText(document.RootElement);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
