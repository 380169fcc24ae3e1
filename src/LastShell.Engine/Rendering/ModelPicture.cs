using System.Numerics;
using LastShell.Engine.Core;

namespace LastShell.Engine.Rendering;

/// <summary>
/// A still picture of a 3D object for images to show: the front end draws it once into a texture. The model is
/// drawn with its active children even while it is itself inactive, so a hidden copy can stand for the picture;
/// the lights among its children light it, or a plain three-light setup when it has none.
/// </summary>
public sealed class ModelPicture(GameObject model)
{
    public GameObject Model { get; } = model;

    /// <summary>The direction the picture's camera looks along, in the model's world space.</summary>
    public Vector3 ViewDirection = new(0.35f, -0.55f, 1f);

    public float FieldOfView = 28f;

    /// <summary>The share of the picture's height or width the model's bounds fill.</summary>
    public float Fill = 0.9f;

    /// <summary>The texture's size in pixels; the picture is drawn stretched over the image's rectangle.</summary>
    public int Width = 256;
    public int Height = 256;

    /// <summary>Seen through the picture where nothing is drawn; clear by default.</summary>
    public Color Background = Color.Clear;
}
