using LastShell.Realtime.Backends;
using LastShell.Realtime.Http;
using LastShell.Realtime.Keys;
using LastShell.Realtime.Memory;
using LastShell.Realtime.Subscriptions;

namespace LastShell.Realtime;

/// <summary>
/// One device's connection to a realtime database. Results and notifications are handed to <c>post</c>, which the
/// game drains once per frame on its main thread; nothing of the client runs game code on another thread.
/// </summary>
public sealed class RealtimeClient : IDisposable
{
    private RealtimeClient(IRealtimeBackend backend, Action<Action> post)
    {
        Backend = backend;
        Post = new MainThreadPost(post);
        Subscriptions = new SubscriptionRegistry(backend, Post);
        RootReference = new DatabaseReference(this, DbPath.Root);
    }

    public DatabaseReference RootReference { get; }

    internal IRealtimeBackend Backend { get; }

    internal MainThreadPost Post { get; }

    internal SubscriptionRegistry Subscriptions { get; }

    /// <summary>A client of a database held in this process; several clients may share one.</summary>
    public static RealtimeClient Create(MemoryDatabase database, Action<Action> post) =>
        new(new MemoryBackend(database), post);

    /// <summary>
    /// A client of a server speaking the hosted REST and event-stream protocol at <paramref name="baseUrl"/>.
    /// The token, if any, is sent as the <c>auth</c> parameter (or <c>access_token</c>, by
    /// <see cref="HttpBackendOptions.TokenKind"/>) and never appears in messages.
    /// </summary>
    public static RealtimeClient Create(Uri baseUrl, string? token, Action<Action> post, HttpBackendOptions? options = null) =>
        new(new HttpBackend(baseUrl, token, new FixedCredential(token), options ?? new HttpBackendOptions()), post);

    /// <summary>
    /// A client whose requests carry the ID token of <paramref name="identity"/>, renewed before it expires and
    /// whenever the server refuses it; streams reopen with the new token.
    /// </summary>
    public static RealtimeClient CreateWithIdentity(Uri baseUrl, Identity.IdentitySession identity, Action<Action> post, HttpBackendOptions? options = null) =>
        new(new HttpBackend(baseUrl, null, identity, options ?? new HttpBackendOptions()), post);

    public DatabaseReference Child(string path) => RootReference.Child(path);

    /// <summary>Ends every subscription and abandons requests under way.</summary>
    public void Dispose()
    {
        Subscriptions.RemoveAll();
        Backend.Dispose();
    }
}
