/*
 * Tests a realtime backend step by step and returns one result for each check, with a hint on what
 * to do when it fails. RunAsync signs in if needed, picks a scratch record, and then runs the
 * token, write, stream, room search and round trip checks in that order. If sign-in fails or
 * nothing answers, the remaining checks are listed as not run; otherwise a failed check does not
 * stop the next. Every wait goes through Bounded, which turns failure and silence into a returned
 * exception. The stream and round trip checks share one Arrivals listener on the scratch record,
 * and the record is removed last.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using LastShell.Game.online;
using LastShell.Realtime;
using LastShell.Realtime.Http;

namespace LastShell.Desktop.Online;

/// <summary>
/// What a user runs before inviting friends: whether the backend takes this device's token, stores and removes a
/// record, streams a write back, answers the room search, and how long a command takes to come back. Everything
/// is written under a scratch record of its own, removed at the end.
/// </summary>
public static partial class BackendCheck
{
    public const string ScratchRoot = "LastShellCheck";
    public const int RoundTrips = 50;

    /// <summary>
    /// Names of the checks after the token one, in the order they run. They repeat the Name
    /// constants of those methods and must be kept equal to them, so that a skipped check is listed
    /// under the name it has when it runs.
    /// </summary>
    private static readonly string[] Later = ["write and remove", "stream", "room search", "round trip"];

    /// <summary>A command slower than this at the 99th percentile makes a match lag.</summary>
    public static readonly TimeSpan SlowRoundTrip = TimeSpan.FromMilliseconds(500);

    /// <summary>
    /// Limit for one awaited operation, not for a whole check: writing and removing waits up to
    /// four times, and each wait has the full ten seconds.
    /// </summary>
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan RetryWindow = TimeSpan.FromSeconds(5);

    public static async Task<IReadOnlyList<CheckResult>> RunAsync(BackendSettings settings)
    {
        // The delegate runs each callback at once on the thread that brings it, as there is no
        // game loop here to hand it to.
        using var client = settings.Connect(action => action(), RetryWindow);
        string? uid = null;
        // A token that was set takes precedence: the sign-in happens only when there is an
        // identity service and no token.
        if (settings.Identity is { } identity && !settings.HasToken)
        {
            var signIn = identity.SignInAsync();
            if (await Bounded(signIn) is { } refused)
                return [SignInFailed(refused), .. Later.Select(name => new CheckResult(name, false, "not run: no identity to check with"))];
            // Bounded returned null, so the task has completed successfully and Result does not
            // block.
            uid = signIn.Result;
        }
        // Signed in, the rules let a user write its own record only: the scratch record goes there.
        var scratch = uid is null ? client.Child(ScratchRoot).Push() : client.Child("Users").Child(uid).Child(ScratchRoot);
        // A refusal is an answer, so the other checks still run after it and show what the backend
        // says to each; only silence ends the run here, before anything was written.
        var token = await TokenAsync(settings, scratch);
        if (token.Unreachable)
            return [token.Result, .. Later.Select(name => new CheckResult(name, false, "not run: nothing answers at this address"))];
        var results = new List<CheckResult> { token.Result, await WriteAndRemoveAsync(scratch) };
        // Listening starts before the first push, and the same listener serves both timed checks,
        // so the round trips are measured on a stream that has already been tried.
        using var arrivals = new Arrivals(scratch.Child("stream"));
        results.Add(await StreamAsync(scratch, arrivals));
        results.Add(await RoomSearchAsync(client));
        results.Add(await RoundTripAsync(scratch, arrivals));
        // Removes the whole scratch record, including the children pushed under "stream". The
        // outcome is ignored: a failed cleanup changes none of the results.
        await Bounded(scratch.RemoveValueAsync());
        return results;
    }

    /// <summary>The token check; unreachable when no answer came at all, so the other checks cannot run.</summary>
    private static async Task<(CheckResult Result, bool Unreachable)> TokenAsync(BackendSettings settings, DatabaseReference scratch)
    {
        // Reading the scratch record is enough to learn whether the credentials are taken; whether
        // it exists does not matter.
        var read = scratch.GetValueAsync();
        var error = await Bounded(read);
        // A DatabaseException without a status carries no HTTP answer, so it counts as unreachable
        // just like a timeout. A 401 or any other status proves that something is there.
        return (TokenResult(settings, error), error is TimeoutException or DatabaseException { Status: null });
    }

    private static CheckResult TokenResult(BackendSettings settings, Exception? error)
    {
        const string Name = "token";
        if (error is not null)
        {
            // Only 401 and 403 speak about the token; anything else is described by
            // BackendProblem. After this line the cases go from specific to general: no token set,
            // token expired, token refused for another reason.
            if (error is not DatabaseException { Status: 401 or 403 } refused)
                return new CheckResult(Name, false, Said(error), BackendProblem.Of(error).Line);
            if (!settings.HasToken)
                return new CheckResult(Name, false, "refused without a token",
                    $"the rules let no one in unsigned: name the identity service (${OnlineBackend.SignUpVariable}) or set ${OnlineBackend.AccessTokenVariable}");
            if (refused.ServerError?.Contains("expired", StringComparison.OrdinalIgnoreCase) == true)
                return new CheckResult(Name, false, $"expired ({refused.ServerError})", "the token has expired: get a fresh ID token and set it again");
            return new CheckResult(Name, false, $"refused ({refused.ServerError})",
                $"check the token is one of this database, and that its rules let it read /{ScratchRoot}");
        }
        return new CheckResult(Name, true, settings.HasToken
            ? settings.TokenKind == TokenKind.AccessToken ? "access token accepted (access_token=)" : "ID token accepted (auth=)"
            : settings.Identity is not null ? "anonymous sign-in, its ID token accepted (auth=)" : "none needed: this database lets anyone in");
    }

    private static CheckResult SignInFailed(Exception error) => new("token", false, $"sign-in failed: {error.Message}",
        error is HttpRequestException or TimeoutException
            ? $"the identity service does not answer: check ${OnlineBackend.SignUpVariable} and ${OnlineBackend.TokenUrlVariable}"
            : $"turn anonymous sign-in on for the project, and check ${OnlineBackend.ApiKeyVariable}");

    /// <summary>
    /// Takes a record through its whole life and stops at the first step that fails, naming that
    /// step in the result. Success of a call is not taken as proof: the value is compared after the
    /// write, and its absence is checked after the removal.
    /// </summary>
    private static async Task<CheckResult> WriteAndRemoveAsync(DatabaseReference scratch)
    {
        const string Name = "write and remove";
        var record = scratch.Child("record");
        // Integer keys: a hosted database hands such a map back as an array, which must read the same.
        var value = new Dictionary<string, object?>
        {
            ["text"] = "check",
            ["seats"] = new Dictionary<string, object?> { ["0"] = "first", ["1"] = "second" },
        };
        if (await Bounded(record.SetValueAsync(value)) is { } writeError)
            return Failed(Name, "write", writeError);
        var read = record.GetValueAsync();
        if (await Bounded(read) is { } readError)
            return Failed(Name, "read back", readError);
        // "seats/1" must resolve whether the map came back as an object with key "1" or as an
        // array, where it is the second element.
        if (read.Result.Child("text").Text != "check" || read.Result.Child("seats/1").Text != "second")
            return new CheckResult(Name, false, "read back something else than was written", "the backend does not keep what it is given");
        if (await Bounded(record.RemoveValueAsync()) is { } removeError)
            return Failed(Name, "remove", removeError);
        var gone = record.GetValueAsync();
        if (await Bounded(gone) is { } goneError)
            return Failed(Name, "read after remove", goneError);
        return gone.Result.Exists
            ? new CheckResult(Name, false, "the record is still there after its removal", "the backend does not delete")
            : new CheckResult(Name, true, $"wrote, read back and removed {record}");
    }

    private static async Task<CheckResult> StreamAsync(DatabaseReference scratch, Arrivals arrivals)
    {
        const string Name = "stream";
        var clock = Stopwatch.StartNew();
        var sent = arrivals.Send("first");
        // The write is awaited before the arrival so that the failure can be told apart: a refused
        // write is reported as "write", a stream that stays silent as "listen". The time printed
        // spans both.
        if (await Bounded(sent.Written) is { } error)
            return Failed(Name, "write", error);
        if (await Bounded(sent.Arrived) is { } streamError)
            return Failed(Name, "listen", streamError);
        return new CheckResult(Name, true, $"own write came back in {clock.Elapsed.TotalMilliseconds:0} ms");
    }

    private static async Task<CheckResult> RoomSearchAsync(RealtimeClient client)
    {
        const string Name = "room search";
        // Has the form of a search for open rooms, filtered by status and limited to one, so the
        // count reported on success is 0 or 1. No open room is still a pass: the check is that the
        // query is answered.
        var search = client.Child("Rooms").OrderByChild("status").EqualTo("open").LimitToFirst(1).GetValueAsync();
        if (await Bounded(search) is not { } error)
            return new CheckResult(Name, true, $"{search.Result.ChildrenCount} open room(s) seen");
        // Turns the server's own complaint into a rule to paste. For index "status" and path
        // "/Rooms", the groups are status and /Rooms, and the hint reads "Rooms": { ".indexOn":
        // "status" } once the slash is trimmed.
        if (error is DatabaseException { ServerError: { } said } && MissingIndex().Match(said) is { Success: true } index)
            return new CheckResult(Name, false, "no index on status",
                $"add to the rules under \"rules\": \"{index.Groups[2].Value.Trim('/')}\": {{ \".indexOn\": \"{index.Groups[1].Value}\" }}");
        return Failed(Name, "search", error);
    }

    private static async Task<CheckResult> RoundTripAsync(DatabaseReference scratch, Arrivals arrivals)
    {
        const string Name = "round trip";
        var times = new List<double>();
        for (int i = 0; i < RoundTrips; i++)
        {
            // Commands go one at a time: the next is sent only after this one was both stored and
            // streamed back, so each time is a full round trip without queueing behind others. One
            // failure ends the check, since percentiles over part of the commands would mislead.
            var clock = Stopwatch.StartNew();
            var sent = arrivals.Send($"command {i}");
            if (await Bounded(Both(sent.Written, sent.Arrived)) is { } error)
                return Failed(Name, $"command {i + 1}", error);
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        // With 50 times, p50 is index ceil(25) - 1 = 24 and p99 is index ceil(49.5) - 1 = 49, the
        // slowest of all. A single command above the limit is therefore enough to fail the check.
        double p50 = Percentile(times, 0.5), p99 = Percentile(times, 0.99);
        string detail = string.Format(CultureInfo.InvariantCulture, "{0} commands: p50 {1:0.0} ms, p99 {2:0.0} ms", RoundTrips, p50, p99);
        return p99 > SlowRoundTrip.TotalMilliseconds
            ? new CheckResult(Name, false, detail, $"commands take over {SlowRoundTrip.TotalMilliseconds:0} ms: matches will lag; pick a database nearer to the players")
            : new CheckResult(Name, true, detail);
    }

    private static CheckResult Failed(string name, string step, Exception error) =>
        new(name, false, $"{step}: {Said(error)}", BackendProblem.Of(error).Line);

    /// <summary>
    /// The server's words are used only when both they and a status exist, as in "403 ...";
    /// otherwise the exception's message has to do.
    /// </summary>
    private static string Said(Exception error) => error is DatabaseException { ServerError: { } said, Status: { } status }
        ? $"{status} {said}"
        : error.Message;

    /// <summary>Done when both are done; faults as soon as either faults, so a failed write is not waited on.</summary>
    private static async Task Both(Task written, Task arrived)
    {
        // Awaiting the first finished task rethrows its failure at once. If it succeeded, the
        // other is still awaited, whichever of the two came first; the child can arrive through
        // the stream before the write is confirmed.
        var first = await Task.WhenAny(written, arrived).ConfigureAwait(false);
        await first.ConfigureAwait(false);
        await (first == written ? arrived : written).ConfigureAwait(false);
    }

    /// <summary>Null when the task succeeded within the step's time, else why not.</summary>
    private static async Task<Exception?> Bounded(Task task)
    {
        // A timeout only ends the waiting: the operation itself is not cancelled and may still
        // finish later.
        if (await Task.WhenAny(task, Task.Delay(StepTimeout)).ConfigureAwait(false) != task)
            return new TimeoutException($"no answer within {StepTimeout.TotalSeconds:0} s");
        // Returns the failure instead of throwing it, so callers can build a result with a pattern
        // match. A faulted task gives its first inner exception; a cancelled one has no exception,
        // so one is made for it.
        return task.IsCompletedSuccessfully ? null : task.Exception?.InnerException ?? new OperationCanceledException();
    }

    /// <summary>
    /// Nearest rank on an ascending list. The list must not be empty, as the index would then be
    /// -1; RoundTripAsync calls it only after all its commands have added a time.
    /// </summary>
    private static double Percentile(List<double> sorted, double share) =>
        sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(share * sorted.Count) - 1)];

    /// <summary>
    /// Group 1 is the indexed field and group 2 the path. The pattern is tied to the start of the
    /// server's message, so a differently worded error falls through to the general failure.
    /// </summary>
    [GeneratedRegex("""^Index not defined, add "\.indexOn": "([^"]*)", for path "([^"]*)", to the rules""")]
    private static partial Regex MissingIndex();
}
