using System.Numerics;
using LastShell.Engine.Core;

namespace LastShell.Engine.Ui;

/// <summary>
/// The rectangle of a user-interface object, relative to its parent widget's top-left corner.
/// The object's local scale scales it, and everything inside it, about its centre.
/// </summary>
public sealed class Widget : Component
{
    public Rect Rect;

    private Widget? ParentWidget => Transform.Parent?.GameObject.GetComponent<Widget>();

    /// <summary>Combined scale of this widget and its parents.</summary>
    public Vector2 ScreenScale
    {
        get
        {
            var own = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
            return ParentWidget is { } p ? p.ScreenScale * own : own;
        }
    }

    /// <summary>Where a point of this widget's own rectangle (0..Width, 0..Height) lands on the canvas.</summary>
    public Vector2 ToCanvas(Vector2 local)
    {
        var centre = ParentWidget is { } p ? p.ToCanvas(Rect.Center) : Rect.Center;
        var half = new Vector2(Rect.Width, Rect.Height) / 2;
        return centre + (local - half) * ScreenScale;
    }

    /// <summary>The rectangle as drawn on the canvas, after every scale.</summary>
    public Rect CanvasRect
    {
        get
        {
            var a = ToCanvas(Vector2.Zero);
            var b = ToCanvas(new Vector2(Rect.Width, Rect.Height));
            return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
    }
}
