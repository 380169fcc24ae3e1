using System.Numerics;
using System.Runtime.InteropServices;
using LastShell.Engine.Core;

namespace LastShell.Engine.Ui;

/// <summary>
/// The active widgets under a canvas in tree order, each with the image and text that may catch the pointer and the
/// entry of its parent widget, listed again only once the world's objects have changed (see
/// <see cref="World.HierarchyVersion"/>). A hit test then reads a flat list instead of walking the tree, placing each
/// widget from its parent's frame; rectangles, scales and raycast flags are read as they are at that moment.
/// </summary>
internal sealed class CanvasTree
{
    // A parent entry of -1 stands for a parent object without a widget (the canvas's own frame), -2 for the parent
    // widget of the canvas's object.
    private const int InCanvas = -1;
    private const int InOuterWidget = -2;

    private readonly List<Entry> _entries = new();
    private WidgetFrame[] _frames = [];
    private Widget? _outer;
    private long _version = -1;

    private readonly record struct Entry(GameObject Object, Widget Widget, Image? Image, Text? Text, int Parent);

    public CanvasTree(Canvas owner) => Owner = owner;

    public Canvas Owner { get; }

    /// <summary>Sets <paramref name="hit"/> to the last widget in tree order under the point that catches the pointer.</summary>
    public void HitTest(Vector2 p, ref GameObject? hit)
    {
        var root = Owner.GameObject;
        if (_version != root.World.HierarchyVersion) List(root);
        var entries = CollectionsMarshal.AsSpan(_entries);
        if (entries.Length == 0) return;
        var outer = _outer is null ? WidgetFrame.Canvas : _outer.Frame;
        for (int i = 0; i < entries.Length; i++)
        {
            ref readonly var entry = ref entries[i];
            var frame = entry.Widget.FrameWithin(entry.Parent switch
            {
                InCanvas => WidgetFrame.Canvas,
                InOuterWidget => outer,
                _ => _frames[entry.Parent],
            });
            _frames[i] = frame;
            if ((entry.Image is { RaycastTarget: true } || entry.Text is { RaycastTarget: true }) && frame.CanvasRect.Contains(p))
                hit = entry.Object;
        }
    }

    private void List(GameObject root)
    {
        _version = root.World.HierarchyVersion;
        _entries.Clear();
        _outer = root.Transform.Parent?.GameObject.GetComponent<Widget>();
        Add(root, _outer is null ? InCanvas : InOuterWidget);
        if (_frames.Length < _entries.Count) _frames = new WidgetFrame[_entries.Count];
    }

    // An active object, whose children are active in the hierarchy exactly when they are active themselves. Its
    // first live widget, image and text are what GetComponent finds.
    private void Add(GameObject go, int parent)
    {
        Widget? widget = null;
        Image? image = null;
        Text? text = null;
        foreach (var c in go.ComponentList)
        {
            if (c.IsDestroyed) continue;
            if (c is Widget w) widget ??= w;
            else if (c is Image i) image ??= i;
            else if (c is Text t) text ??= t;
        }
        int forChildren = InCanvas;
        if (widget is not null)
        {
            _entries.Add(new Entry(go, widget, image, text, parent));
            forChildren = _entries.Count - 1;
        }
        var transform = go.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
            if (transform.GetChild(i).GameObject is { IsDestroyed: false, ActiveSelf: true } child) Add(child, forChildren);
    }
}
