namespace LastShell.Desktop.Widgets;

/// <summary>What laying out text needs to know of a font.</summary>
public interface IGlyphMetrics
{
    /// <summary>The codepoint itself when the font has it, else the one drawn in its place.</summary>
    int Drawable(int codepoint);

    /// <summary>How far the pen moves after a drawable codepoint at a size in pixels.</summary>
    float Advance(int drawableCodepoint, float size);
}
