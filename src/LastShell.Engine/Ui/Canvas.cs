using LastShell.Engine.Core;

namespace LastShell.Engine.Ui;

/// <summary>The root of a tree of widgets. Canvases draw in order of <see cref="SortOrder"/>, widgets in tree order.</summary>
public sealed class Canvas : Component
{
    public const float Width = 1280f;
    public const float Height = 720f;

    public int SortOrder;

    private CanvasTree? _tree;

    /// <summary>Its widgets as the hit test lists them; a copy of a canvas makes its own.</summary>
    internal CanvasTree Tree => _tree is { } tree && tree.Owner == this ? tree : _tree = new CanvasTree(this);
}
