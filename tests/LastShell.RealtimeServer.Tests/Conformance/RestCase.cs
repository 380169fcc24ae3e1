namespace LastShell.RealtimeServer.Tests.Conformance;

/// <summary>
/// One row of the REST conformance table: what is checked, the data below the case's root beforehand, the request
/// (its target relative to the root), and the answer expected; then, optionally, a read that shows what it stored.
/// <see cref="Headers"/> holds lines <c>name: value</c>, where <c>{etag}</c> stands for the current tag of the request's location. A <see cref="Reply"/>
/// of <c>~text</c> is an error reply whose message contains the text; <c>{push id}</c> is a POST's reply.
/// </summary>
public sealed record RestCase(
    string Point,
    string? Seed,
    string Method,
    string Target,
    string? Body,
    int Status,
    string? Reply,
    string? Headers = null,
    string? Then = null,
    string? ThenReply = null,
    string? Only = null,
    bool ReplyETag = false)
{
    public override string ToString() => Point;
}
