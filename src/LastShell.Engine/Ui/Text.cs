using LastShell.Engine.Core;
using LastShell.Engine.Rendering;

namespace LastShell.Engine.Ui;

/// <summary>A text label in the widget's rectangle. "&lt;color=name&gt;...&lt;/color&gt;" tags colour parts of it.</summary>
public sealed class Text : Component
{
    public string Value = "";
    public float FontSize = 28f;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
    public bool VerticalCenter = true;
    public bool Wrap = true;

    /// <summary>A line too wide for a label that does not wrap is cut and ends in "…", so it never leaves its box.</summary>
    public bool Ellipsis;
    public bool Bold;
    public bool RaycastTarget;

    /// <summary>Whether colour tags in the value are read as tags; off for text a player typed or another device sent.</summary>
    public bool RichText = true;

    /// <summary>Keeps the text on one line, shortened with an ellipsis when it is too wide.</summary>
    public Text OnOneLine()
    {
        Wrap = false;
        Ellipsis = true;
        return this;
    }
}
