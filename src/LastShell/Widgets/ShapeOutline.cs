/*
 * Turns a rectangle and a shape into corner points in the caller's buffer, keeping no state.
 * Triangle and diamond corners come straight from the rectangle's edges; the other shapes step
 * evenly round an ellipse that stretches with it.
 */
using System.Numerics;
using LastShell.Engine.Ui;

namespace LastShell.Desktop.Widgets;

/// <summary>The corner points of the polygon shapes inside a rectangle, clockwise on screen from the top.</summary>
public static class ShapeOutline
{
    /// <summary>
    /// Also the largest count returned, so a buffer this long fits every shape.
    /// </summary>
    public const int EllipseSegments = 56;

    /// <summary>Writes the shape's points into the buffer and returns how many there are.</summary>
    public static int Points(ImageShape shape, Rect r, Span<Vector2> into)
    {
        var c = r.Center;
        float rx = r.Width / 2, ry = r.Height / 2;
        switch (shape)
        {
            case ImageShape.Triangle:
                into[0] = new Vector2(c.X, r.Y);
                into[1] = new Vector2(r.X + r.Width, r.Y + r.Height);
                into[2] = new Vector2(r.X, r.Y + r.Height);
                return 3;
            case ImageShape.Diamond:
                into[0] = new Vector2(c.X, r.Y);
                into[1] = new Vector2(r.X + r.Width, c.Y);
                into[2] = new Vector2(c.X, r.Y + r.Height);
                into[3] = new Vector2(r.X, c.Y);
                return 4;
            case ImageShape.Star:
                for (int i = 0; i < 10; i++)
                {
                    // Even points are tips, odd ones notches: i = 1 lies 36 degrees past the top
                    // at 0.45 of the radii.
                    float radius = i % 2 == 0 ? 1f : 0.45f;
                    into[i] = OnEllipse(c, rx * radius, ry * radius, -MathF.PI / 2 + i * MathF.PI / 5);
                }
                return 10;
            case ImageShape.Hexagon:
                // Starts at the left corner, so the top and bottom edges are flat and lie about
                // 0.87 of ry from the centre.
                for (int i = 0; i < 6; i++) into[i] = OnEllipse(c, rx, ry, MathF.PI + i * MathF.PI / 3);
                return 6;
            default:
                // A quarter turn is 14 steps, so points touch all four sides.
                for (int i = 0; i < EllipseSegments; i++) into[i] = OnEllipse(c, rx, ry, -MathF.PI / 2 + i * 2 * MathF.PI / EllipseSegments);
                return EllipseSegments;
        }
    }

    /// <summary>
    /// Y grows downwards, so rising angles run clockwise and -PI/2 is the top.
    /// </summary>
    private static Vector2 OnEllipse(Vector2 c, float rx, float ry, float angle) => new(c.X + MathF.Cos(angle) * rx, c.Y + MathF.Sin(angle) * ry);
}
