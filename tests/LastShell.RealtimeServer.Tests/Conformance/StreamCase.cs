namespace LastShell.RealtimeServer.Tests.Conformance;

/// <summary>
/// One row of the stream conformance table: the data below the case's root, the location listened to, what then
/// happens (a write <c>METHOD target body</c>, <c>idle</c>, or a front-side <c>cancel</c> / <c>expire</c>), and the
/// events expected after the first put, each as <c>type data</c>; <c>end</c> means the stream closes.
/// </summary>
public sealed record StreamCase(string Point, string? Seed, string Listen, string Action, string[] Events, string? Only = null)
{
    public override string ToString() => Point;
}
