using System.Numerics;
using LastShell.Desktop.Rendering;
using LastShell.Desktop.Window;
using LastShell.Engine.Ui;
using Raylib_cs;
using EngineColor = LastShell.Engine.Rendering.Color;
using Image = LastShell.Engine.Ui.Image;

namespace LastShell.Desktop.Widgets;

/// <summary>Draws image widgets: a filled shape in the image's colour over its rectangle, and its border; or a model's picture.</summary>
public sealed class ImageDrawer(PictureCache pictures)
{
    private const int CornerSegments = 10;
    private readonly Vector2[] _points = new Vector2[ShapeOutline.EllipseSegments + 2];
    private readonly Vector2[] _fan = new Vector2[ShapeOutline.EllipseSegments + 2];

    public void Draw(Image image, Widget widget, Letterbox box)
    {
        if (image.Picture is { } picture) DrawPicture(picture, image, widget, box);
        else DrawShape(widget, box, image.Shape, image.CornerRadius, image.Color, image.Border, image.BorderWidth);
    }

    /// <summary>A picture stretched over the rectangle; until it has been drawn into its texture, nothing.</summary>
    private void DrawPicture(Engine.Rendering.ModelPicture picture, Image image, Widget widget, Letterbox box)
    {
        if (!pictures.TryGet(picture, out var texture)) return;
        var r = box.ToWindow(widget.CanvasRect);
        if (r.Width <= 0 || r.Height <= 0) return;
        // A render texture is stored bottom row first.
        var source = new Rectangle(0, 0, texture.Width, -texture.Height);
        Raylib.DrawTexturePro(texture, source, new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, image.Color.ToRaylib());
    }

    /// <summary>A shape over a widget's rectangle; a colour of alpha 0 is not drawn, nor a border of no width.</summary>
    public void DrawShape(Widget widget, Letterbox box, ImageShape shape, float cornerRadius,
        EngineColor fillColor, EngineColor borderColor, float borderWidth)
    {
        var r = box.ToWindow(widget.CanvasRect);
        if (r.Width <= 0 || r.Height <= 0) return;
        var scale = widget.ScreenScale * box.Scale;
        float unit = MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var fill = fillColor.A > 0f ? fillColor.ToRaylib() : (Color?)null;
        var border = borderColor.A > 0f && borderWidth > 0f ? borderColor.ToRaylib() : (Color?)null;
        float thickness = borderWidth * unit;

        switch (shape)
        {
            case ImageShape.Rectangle:
                if (fill is { } f) Raylib.DrawRectangleRec(rect, f);
                if (border is { } b) Raylib.DrawRectangleLinesEx(rect, thickness, b);
                break;
            case ImageShape.RoundedRectangle:
                float shorter = MathF.Min(r.Width, r.Height);
                float roundness = Math.Clamp(2 * cornerRadius * unit / shorter, 0f, 1f);
                if (fill is { } rf) Raylib.DrawRectangleRounded(rect, roundness, CornerSegments, rf);
                if (border is { } rb)
                {
                    // Raylib draws the line outside the rectangle; keep it inside, as for the other shapes.
                    var inner = new Rectangle(r.X + thickness, r.Y + thickness, r.Width - 2 * thickness, r.Height - 2 * thickness);
                    float innerRoundness = Math.Clamp(2 * (cornerRadius * unit - thickness) / MathF.Max(1f, shorter - 2 * thickness), 0f, 1f);
                    Raylib.DrawRectangleRoundedLinesEx(inner, innerRoundness, CornerSegments, thickness, rb);
                }
                break;
            default:
                DrawPolygon(shape, r, fill, border, thickness);
                break;
        }
    }

    private void DrawPolygon(ImageShape shape, Rect r, Color? fill, Color? border, float thickness)
    {
        int count = ShapeOutline.Points(shape, r, _points);
        if (fill is { } f)
        {
            // A fan from the centre; the star is concave but every point of it sees the centre.
            _fan[0] = r.Center;
            for (int i = 0; i < count; i++) _fan[i + 1] = _points[i];
            _fan[count + 1] = _points[0];
            Raylib.DrawTriangleFan(_fan, count + 2, f);
        }
        if (border is { } b)
        {
            _points[count] = _points[0];
            Raylib.DrawSplineLinear(_points, count + 1, thickness, b);
        }
    }
}
