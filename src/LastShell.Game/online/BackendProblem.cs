/*
 * Turns a failed task or exception into a short line for the player plus the untrimmed message.
 * Database failures go through the Of overloads to LineFor, which picks the advice from the
 * server's error text and status; sign-in failures go through OfSignIn, which looks only at the
 * exception type.
 */
using System.Text.RegularExpressions;
using LastShell.Realtime;

namespace LastShell.Game.online;

/// <summary>
/// Why a backend request failed, in one short line for the loading screen that says what to do, beside the full
/// message for the log.
/// </summary>
public sealed partial record BackendProblem(string Line, string Detail)
{
    private const int MaxQuoted = 60;

    /// <summary>
    /// A cancelled task carries no exception, so its state is passed along to keep "cancelled"
    /// apart from "unknown failure".
    /// </summary>
    public static BackendProblem Of(Task failed) => Of(failed.Exception?.InnerException, failed.IsCanceled);

    public static BackendProblem Of(Exception? error, bool cancelled = false)
    {
        string detail = error?.Message ?? (cancelled ? "cancelled" : "unknown failure");
        return new BackendProblem(LineFor(error as DatabaseException, detail), detail);
    }

    /// <summary>Why signing in at the identity service failed: out of reach, or refused (anonymous sign-in off, a wrong key).</summary>
    public static BackendProblem OfSignIn(Task failed)
    {
        var error = failed.Exception?.InnerException;
        string detail = error?.Message ?? "cancelled";
        return new BackendProblem(error is HttpRequestException or TaskCanceledException
            ? "The identity service does not answer: check its address and your network."
            : $"Signing in failed ({Shorten(detail)}): check that anonymous sign-in is on and the API key.", detail);
    }

    /// <summary>
    /// An error of another type arrives here as null and gets the general line quoting its message.
    /// </summary>
    private static string LineFor(DatabaseException? error, string detail)
    {
        if (error is null) return $"The database request failed ({Shorten(detail)}).";
        string said = error.ServerError ?? "";
        // Tested before the status, since the message names the exact remedy: field "score" and
        // path "/rooms" give add ".indexOn": "score" at /rooms.
        if (MissingIndex().Match(said) is { Success: true } index)
            return $"The database needs an index: add \".indexOn\": \"{index.Groups[1].Value}\" at {index.Groups[2].Value} to its rules.";
        // Order matters: the "expired" arm must precede the plain 401 or 403 arm, which would
        // otherwise take its cases.
        return error.Status switch
        {
            null => "The database does not answer: check its address and your network.",
            401 or 403 when said.Contains("expired", StringComparison.OrdinalIgnoreCase)
                => "The database token has expired: get a new one and start again.",
            401 or 403 => "The database refused access: check the token and the database rules.",
            404 => "No database answers at this address: check the --backend address.",
            >= 500 => $"The database is failing ({error.Status}): try again in a while.",
            _ => $"The database refused the request ({error.Status} {Shorten(said)}).",
        };
    }

    /// <summary>
    /// The dots count towards the limit: 61 characters become 57 plus three dots.
    /// </summary>
    private static string Shorten(string text) => text.Length <= MaxQuoted ? text : text[..(MaxQuoted - 3)] + "...";

    [GeneratedRegex("""^Index not defined, add "\.indexOn": "([^"]*)", for path "([^"]*)", to the rules""")]
    private static partial Regex MissingIndex();
}
