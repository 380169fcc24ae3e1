namespace LastShell.Engine.Ui;

public enum Key
{
    Backspace,
    Enter,
    Escape,
    Paste,
    Left,
    Right,
    Delete,
}
