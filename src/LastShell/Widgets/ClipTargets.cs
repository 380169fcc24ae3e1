using LastShell.Engine.Core;
using LastShell.Engine.Ui;

namespace LastShell.Desktop.Widgets;

/// <summary>
/// Objects to be drawn clipped once the renderer reaches them, such as a scroll view's content, each with the
/// window rectangle it is cut to. Targets are added while drawing an object and released after its children.
/// </summary>
public sealed class ClipTargets(ClipStack clips)
{
    private readonly List<(GameObject Target, Rect Clip)> _pending = new();

    /// <summary>A mark to release the targets added after it.</summary>
    public int Mark => _pending.Count;

    public void Add(GameObject target, Rect windowClip) => _pending.Add((target, windowClip));

    public void Release(int mark) => _pending.RemoveRange(mark, _pending.Count - mark);

    /// <summary>Starts clipping when the object is a target; says whether it did, and then <see cref="End"/> must follow its drawing.</summary>
    public bool Begin(GameObject obj)
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_pending[i].Target, obj)) continue;
            clips.Push(_pending[i].Clip);
            return true;
        }
        return false;
    }

    public void End() => clips.Pop();
}
