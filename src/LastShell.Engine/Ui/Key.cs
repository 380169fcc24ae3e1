/*
 * Names the keys UiInput queues: each goes to the focused handler's OnKey and stays readable
 * through Input.GetKeyDown for that frame.
 */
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
    Tab,
    /// <summary>Shift+Tab.</summary>
    BackTab,
    Up,
    Down,
    Space,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    A,
    D,
    E,
    G,
}
