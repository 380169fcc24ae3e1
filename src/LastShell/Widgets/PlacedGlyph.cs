using LastShell.Engine.Rendering;

namespace LastShell.Desktop.Widgets;

/// <summary>
/// One character of laid-out text: where its cell starts relative to the label's top-left, how far it advances,
/// its tag colour, and the index in the label's text of the character it came from.
/// </summary>
public readonly record struct PlacedGlyph(int Codepoint, float X, float Y, float Advance, Color? Color, int Source = 0);
