using System.Numerics;
using System.Runtime.CompilerServices;

namespace LastShell.Engine.Ui;

/// <summary>
/// Where a widget lies on the canvas: its centre, half its size and its combined scale. A child's frame is made from
/// its parent's, so a walk down a widget tree places each widget once instead of climbing to the root for each.
/// </summary>
public readonly record struct WidgetFrame(Vector2 Centre, Vector2 Half, Vector2 Scale)
{
    /// <summary>What a widget with no parent widget lies in: the canvas itself, which places points where they are.</summary>
    public static readonly WidgetFrame Canvas = new(Vector2.Zero, Vector2.Zero, Vector2.One);

    /// <summary>The frame of a widget with this rectangle and scale inside <paramref name="parent"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static WidgetFrame Of(Rect rect, Vector2 ownScale, in WidgetFrame parent) =>
        new(parent.ToCanvas(rect.Center), new Vector2(rect.Width, rect.Height) / 2, parent.Scale * ownScale);

    /// <summary>Where a point of the widget's own rectangle (0..Width, 0..Height) lands on the canvas.</summary>
    public Vector2 ToCanvas(Vector2 local) => Centre + (local - Half) * Scale;

    /// <summary>The rectangle as drawn on the canvas, after every scale.</summary>
    public Rect CanvasRect
    {
        get
        {
            var a = ToCanvas(Vector2.Zero);
            var b = ToCanvas(Half * 2);
            return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
    }
}
