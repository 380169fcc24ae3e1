namespace LastShell.Realtime.Http;

/// <summary>What a request carries as its <c>auth</c> parameter, and how a refused one is renewed.</summary>
internal interface ICredential
{
    /// <summary>The token to send now (renewed first when it is about to expire), or null for none.</summary>
    ValueTask<string?> CurrentAsync(CancellationToken cancel);

    /// <summary>After the server refused <paramref name="rejected"/> (401, auth_revoked): true when a newer token is there to try.</summary>
    Task<bool> RenewAsync(string? rejected, CancellationToken cancel);
}

/// <summary>A token that never changes: an operator's token, or none.</summary>
internal sealed class FixedCredential(string? token) : ICredential
{
    public ValueTask<string?> CurrentAsync(CancellationToken cancel) => ValueTask.FromResult(token);

    public Task<bool> RenewAsync(string? rejected, CancellationToken cancel) => Task.FromResult(false);
}
