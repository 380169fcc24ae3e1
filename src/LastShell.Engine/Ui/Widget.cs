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

    /// <summary>Where this widget lies on the canvas, through every parent widget.</summary>
    public WidgetFrame Frame => FrameWithin(ParentWidget is { } parent ? parent.Frame : WidgetFrame.Canvas);

    /// <summary>This widget's frame inside its parent widget's <paramref name="parent"/> (<see cref="WidgetFrame.Canvas"/> when its parent has no widget).</summary>
    public WidgetFrame FrameWithin(in WidgetFrame parent) =>
        WidgetFrame.Of(Rect, new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y), parent);

    /// <summary>Combined scale of this widget and its parents.</summary>
    public Vector2 ScreenScale => Frame.Scale;

    /// <summary>Where a point of this widget's own rectangle (0..Width, 0..Height) lands on the canvas.</summary>
    public Vector2 ToCanvas(Vector2 local) => Frame.ToCanvas(local);

    /// <summary>The rectangle as drawn on the canvas, after every scale.</summary>
    public Rect CanvasRect => Frame.CanvasRect;
}
