using LastShell.Engine.Core;

namespace LastShell.Engine.Rendering;

/// <summary>Something with a colour that a tween can fade: an image or a renderer's material.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
    GameObject GameObject { get; }
}
