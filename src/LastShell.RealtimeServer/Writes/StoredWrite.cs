using LastShell.Realtime.Keys;
using LastShell.RealtimeServer.Storage.Tree;

namespace LastShell.RealtimeServer.Writes;

/// <summary>Replaces the subtree at <paramref name="Path"/> with <paramref name="Leaves"/> (sorted by path; none deletes).</summary>
internal sealed record Assignment(DbPath Path, byte[] EncodedPath, List<Leaf> Leaves);

/// <summary>
/// One accepted request: a put (one assignment at <paramref name="Path"/>) or a patch, whose assignments are the
/// children named by <paramref name="PatchKeys"/>, in the same order.
/// </summary>
// Arrays, not read-only lists: a write is walked on every command's path, and an array's loop allocates no enumerator.
internal sealed record StoredWrite(DbPath Path, Assignment[] Assignments, string[]? PatchKeys)
{
    public bool IsPatch => PatchKeys is not null;
}
