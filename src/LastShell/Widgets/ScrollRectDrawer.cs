using LastShell.Desktop.Window;
using LastShell.Engine.Ui;

namespace LastShell.Desktop.Widgets;

/// <summary>Draws a scroll view's content, and everything in it, only inside the view's rectangle while it clips.</summary>
public sealed class ScrollRectDrawer(ClipTargets targets)
{
    /// <summary>Call on reaching the view, before its children.</summary>
    public void Draw(ScrollRect scroll, Widget view, Letterbox box)
    {
        if (scroll.ClipsContent && scroll.Content is { IsDestroyed: false } content)
            targets.Add(content.GameObject, box.ToWindow(view.CanvasRect));
    }
}
