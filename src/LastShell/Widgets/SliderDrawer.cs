using System.Numerics;
using LastShell.Desktop.Rendering;
using LastShell.Desktop.Window;
using LastShell.Engine.Ui;
using Raylib_cs;
using EngineColor = LastShell.Engine.Rendering.Color;
using Image = LastShell.Engine.Ui.Image;

namespace LastShell.Desktop.Widgets;

/// <summary>
/// Draws a slider over its track image: the track's own shape in the fill colour from its left end to the value,
/// and a round handle on a soft shadow. The handle travels between the centres of the track's round ends, so at
/// either end of the range it sits inside the track rather than half over its edge.
/// </summary>
public sealed class SliderDrawer(ImageDrawer images, ClipStack clips)
{
    private const int HandleSegments = 40;
    private static readonly Color Shadow = new(0, 0, 0, 80);

    public void Draw(Slider slider, Image? track, Widget widget, Letterbox box)
    {
        var rect = box.ToWindow(widget.CanvasRect);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var scale = widget.ScreenScale * box.Scale;
        float unit = MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var (fill, handle) = Measure(rect, slider.NormalizedValue);

        if (fill.Width > 0 && slider.FillColor.A > 0f)
        {
            // The fill is the track's shape cut at the value, so it follows round ends of any size.
            clips.Push(fill);
            if (track is { IsActiveAndEnabled: true })
                images.DrawShape(widget, box, track.Shape, track.CornerRadius, slider.FillColor, track.Border, track.BorderWidth);
            else
                images.DrawShape(widget, box, ImageShape.RoundedRectangle, widget.Rect.Height / 2, slider.FillColor, EngineColor.Clear, 0f);
            clips.Pop();
        }

        float radius = slider.HandleRadius * unit;
        if (radius <= 0f || slider.HandleColor.A <= 0f) return;
        Raylib.DrawCircleSector(handle + new Vector2(0, MathF.Max(1f, radius / 8)), radius, 0, 360, HandleSegments, Shadow);
        Raylib.DrawCircleSector(handle, radius, 0, 360, HandleSegments, slider.HandleColor.ToRaylib());
    }

    /// <summary>
    /// For a track rectangle and a value from 0 to 1: the filled part of the track, and the handle's centre,
    /// which runs from the centre of the left round end (half the track's height in) to that of the right one.
    /// </summary>
    public static (Rect Fill, Vector2 Handle) Measure(Rect track, float normalized)
    {
        float value = Math.Clamp(normalized, 0f, 1f);
        float inset = MathF.Min(track.Height, track.Width) / 2;
        var handle = new Vector2(track.X + inset + value * (track.Width - 2 * inset), track.Y + track.Height / 2);
        return (track with { Width = value * track.Width }, handle);
    }
}
