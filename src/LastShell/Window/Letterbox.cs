using System.Numerics;
using LastShell.Engine.Ui;

namespace LastShell.Desktop.Window;

/// <summary>Where the 16:9 reference canvas sits in a window of any size: scaled to fit, centred, black bars around.</summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        float scale = MathF.Max(0f, MathF.Min(windowWidth / Canvas.Width, windowHeight / Canvas.Height));
        return new Letterbox(scale, (windowWidth - Canvas.Width * scale) / 2, (windowHeight - Canvas.Height * scale) / 2);
    }

    public float Width => Canvas.Width * Scale;
    public float Height => Canvas.Height * Scale;

    public Vector2 ToWindow(Vector2 canvasPoint) => new(OffsetX + canvasPoint.X * Scale, OffsetY + canvasPoint.Y * Scale);

    public Vector2 ToCanvas(Vector2 windowPoint) =>
        Scale <= 0 ? Vector2.Zero : new((windowPoint.X - OffsetX) / Scale, (windowPoint.Y - OffsetY) / Scale);

    public Rect ToWindow(Rect canvasRect) =>
        new(OffsetX + canvasRect.X * Scale, OffsetY + canvasRect.Y * Scale, canvasRect.Width * Scale, canvasRect.Height * Scale);

    /// <summary>Whether a window point lies on the canvas rather than on a bar.</summary>
    public bool Covers(Vector2 windowPoint)
    {
        var p = ToCanvas(windowPoint);
        return p.X >= 0 && p.Y >= 0 && p.X <= Canvas.Width && p.Y <= Canvas.Height;
    }
}
