namespace LastShell.RealtimeServer.Auth;

/// <summary>A stream opened with an ID token ends when the token expires, with the event that tells the client to renew it.</summary>
internal static class StreamRevocation
{
    public static readonly byte[] Event = "event: auth_revoked\ndata: \"credential is no longer valid\"\n\n"u8.ToArray();

    /// <summary>Cancelled at the caller's expiry; null for a caller whose access does not expire.</summary>
    public static CancellationTokenSource? At(Caller caller, TimeProvider clock)
    {
        if (caller.Expires is not { } expires)
            return null;
        var left = expires - clock.GetUtcNow();
        return new CancellationTokenSource(left > TimeSpan.Zero ? left : TimeSpan.Zero, clock);
    }
}
