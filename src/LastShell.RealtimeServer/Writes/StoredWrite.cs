using LastShell.Realtime.Keys;
using LastShell.RealtimeServer.Storage.Tree;

namespace LastShell.RealtimeServer.Writes;

/// <summary>Replaces the subtree at <paramref name="Path"/> with <paramref name="Leaves"/> (sorted by path; none deletes).</summary>
internal sealed record Assignment(DbPath Path, byte[] EncodedPath, List<Leaf> Leaves);

/// <summary>
/// One accepted request: a put (one assignment at <paramref name="Path"/>) or a patch, whose assignments are the
/// children named by <paramref name="PatchKeys"/>, in the same order.
/// </summary>
internal sealed record StoredWrite(DbPath Path, IReadOnlyList<Assignment> Assignments, IReadOnlyList<string>? PatchKeys)
{
    public bool IsPatch => PatchKeys is not null;
}
