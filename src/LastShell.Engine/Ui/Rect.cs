using System.Numerics;

namespace LastShell.Engine.Ui;

/// <summary>A rectangle on the 1280×720 reference canvas: x to the right, y down.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>A rectangle of the given size centred on a point.</summary>
    public static Rect Centered(float cx, float cy, float width, float height) => new(cx - width / 2, cy - height / 2, width, height);
}
