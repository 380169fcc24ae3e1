using LastShell.Engine.Ui;
using Raylib_cs;

namespace LastShell.Desktop.Widgets;

/// <summary>
/// Nested clipping rectangles in window pixels over Raylib's single scissor: each one pushed is cut to the one
/// around it, and popping one brings back the one around it.
/// </summary>
public sealed class ClipStack
{
    private readonly List<PixelRect> _rects = new();

    public void Push(Rect windowRect)
    {
        var pixels = PixelRect.Covering(windowRect);
        if (_rects.Count > 0) pixels = pixels.Intersect(_rects[^1]);
        _rects.Add(pixels);
        Apply(pixels);
    }

    public void Pop()
    {
        _rects.RemoveAt(_rects.Count - 1);
        if (_rects.Count > 0) Apply(_rects[^1]);
        else Raylib.EndScissorMode();
    }

    // Raylib draws what is batched so far before the scissor changes.
    private static void Apply(PixelRect r) => Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
}
