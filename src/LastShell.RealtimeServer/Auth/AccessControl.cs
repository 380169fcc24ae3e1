using System.Text.Json.Nodes;
using LastShell.Realtime.Keys;
using LastShell.RealtimeServer.Http;
using LastShell.RealtimeServer.Rules;
using LastShell.RealtimeServer.Storage;
using LastShell.RealtimeServer.Storage.Tree;
using LastShell.RealtimeServer.Streams;
using LastShell.RealtimeServer.Writes;

namespace LastShell.RealtimeServer.Auth;

/// <summary>
/// Who may do what. Without rules the server is what it was: open, or closed to all but the token's holders. With
/// rules every read, query, stream and write is judged by them, except the admin token's, which bypasses them.
/// Writes are judged one at a time against the tree with the writes already accepted, so two requests cannot both
/// pass a check that only one of them may pass (two joiners for one seat).
/// </summary>
internal sealed class AccessControl(NodeStore store, TokenCheck adminToken, bool hasToken, RuleEvaluator? rules, IdentityTokens tokens, TimeProvider clock)
{
    private readonly SemaphoreSlim _judging = new(1, 1);
    private readonly List<RuleAssignment[]> _accepted = [];

    public bool HasRules => rules is not null;

    /// <summary>The caller of a request by its <c>auth</c> parameter; null with the 401 message when it is refused.</summary>
    public async ValueTask<(Caller? Caller, string? Problem)> IdentifyAsync(string? auth)
    {
        if (rules is null)
            return adminToken.Allows(auth) ? (Caller.Admin, null) : (null, "Permission denied");
        if (string.IsNullOrEmpty(auth))
            return (Caller.Anonymous, null);
        if (hasToken && adminToken.Allows(auth))
            return (Caller.Admin, null);
        var (claims, expires, problem) = await tokens.CheckIdTokenAsync(auth).ConfigureAwait(false);
        return claims is null ? (null, problem) : (Caller.User(claims, expires), null);
    }

    /// <summary>Cancelled when the caller's token expires; null when it does not.</summary>
    public CancellationTokenSource? RevocationOf(Caller caller) => StreamRevocation.At(caller, clock);

    public bool CanRead(Caller caller, DbPath path) =>
        caller.IsAdmin || rules!.CanRead(caller.Auth, path, Tree(), clock.GetUtcNow());

    /// <summary>With rules an ordered query needs its index declared, as on a hosted database; null when it has one.</summary>
    public string? IndexProblem(DbPath path, string child) =>
        rules is null || rules.IsIndexed(path, child)
            ? null
            : $"Index not defined, add \".indexOn\": \"{child}\", for path \"/{path}\", to the rules";

    /// <summary>
    /// Stores the write if the rules allow it; false, with nothing changed, when they refuse. <paramref name="queueWrite"/>
    /// gives the write its place in the store's order, taken while no other write is judged; the wait for the disk
    /// comes after, so writes judged meanwhile share its sync.
    /// </summary>
    public async Task<bool> WriteAsync(Caller caller, StoredWrite write, Func<ValueTask<WriteQueue.QueuedWrite>> queueWrite, CancellationToken cancel)
    {
        if (rules is null)
        {
            await (await queueWrite().ConfigureAwait(false)).StoredAsync().ConfigureAwait(false);
            return true;
        }
        RuleAssignment[] mine = write.Assignments.Select(ToRuleAssignment).ToArray();
        ValueTask<WriteQueue.QueuedWrite> queuing;
        await _judging.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            if (!caller.IsAdmin && !rules.CanWrite(caller.Auth, mine, Tree(), clock.GetUtcNow()))
                return false;
            lock (_accepted)
                _accepted.Add(mine);
            // Queued in the order judged, so the store applies writes in the order they were judged in.
            queuing = queueWrite();
        }
        finally
        {
            _judging.Release();
        }
        try
        {
            await (await queuing.ConfigureAwait(false)).StoredAsync().ConfigureAwait(false);
        }
        finally
        {
            lock (_accepted)
                _accepted.Remove(mine);
        }
        return true;
    }

    /// <summary>
    /// The stored tree with the accepted writes not yet stored laid over it. Laying a write over a tree that already
    /// holds it changes nothing, as each one replaces its locations.
    /// </summary>
    private ITreeView Tree()
    {
        var stored = new SourceView(path => JsonNode.Parse(StreamEvents.Render(store.Read(path).WriteTo)), path => !store.Read(path).IsEmpty);
        RuleAssignment[] pending;
        lock (_accepted)
            pending = _accepted.SelectMany(write => write).ToArray();
        return pending.Length == 0 ? stored : new OverlayView(stored, pending);
    }

    private static RuleAssignment ToRuleAssignment(Assignment assignment) => new(
        assignment.Path,
        assignment.Leaves.Count == 0
            ? null
            : JsonNode.Parse(StreamEvents.Render(new StoredValue(0, [.. assignment.Leaves], assignment.EncodedPath.Length).WriteTo)));
}
