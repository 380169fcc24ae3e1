using LastShell.Engine.Ui;

namespace LastShell.Desktop.Widgets;

/// <summary>A rectangle of whole window pixels, as the scissor takes it; never of negative size.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>The pixels a rectangle touches, partly covered ones included, so that nothing inside it is cut.</summary>
    public static PixelRect Covering(Rect r)
    {
        int left = (int)MathF.Floor(r.X), top = (int)MathF.Floor(r.Y);
        int right = (int)MathF.Ceiling(r.X + r.Width), bottom = (int)MathF.Ceiling(r.Y + r.Height);
        return new PixelRect(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    /// <summary>The pixels both rectangles cover; an empty rectangle where they do not meet.</summary>
    public PixelRect Intersect(PixelRect other)
    {
        int left = Math.Max(X, other.X), top = Math.Max(Y, other.Y);
        int right = Math.Min(X + Width, other.X + other.Width), bottom = Math.Min(Y + Height, other.Y + other.Height);
        return new PixelRect(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }
}
