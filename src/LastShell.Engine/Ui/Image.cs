using LastShell.Engine.Core;
using LastShell.Engine.Rendering;

namespace LastShell.Engine.Ui;

public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Ellipse,
    Triangle,
    Diamond,
    Star,
    Hexagon,
}

/// <summary>A filled shape in a colour, or a picture, over the widget's rectangle. It catches the pointer when <see cref="RaycastTarget"/> is set.</summary>
public sealed class Image : Component, IColorTarget
{
    public Color Color { get; set; } = Color.White;
    public ImageShape Shape = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float CornerRadius = 12f;

    /// <summary>An outline drawn around the shape, or none when its alpha is 0.</summary>
    public Color Border = Color.Clear;
    public float BorderWidth = 2f;

    public bool RaycastTarget = true;

    /// <summary>A picture of a 3D object drawn over the rectangle in place of the shape, tinted by <see cref="Color"/>.</summary>
    public ModelPicture? Picture;
}
