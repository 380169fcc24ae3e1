using LastShell.Engine.Rendering;

namespace LastShell.Desktop.Widgets;

/// <summary>
/// A stretch of a label's text, in the colour of its tag or, without one, in the label's colour;
/// <paramref name="Start"/> is where it begins in the label's text, tags included.
/// </summary>
public readonly record struct TextRun(string Text, Color? Color, int Start = 0);
