/*
 * Aligns a Text label horizontally; labels start at Center, not the zero value Left.
 */
namespace LastShell.Engine.Ui;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
