/*
 * Polls raylib's mouse and keyboard state and passes it to the world's UiInput, with pointer
 * positions converted through the Letterbox. Poll drives it all: pointer first, then typed text,
 * then keys, so widgets see a click before the keys of the same frame. It belongs once in each
 * frame, since raylib's pressed and released flags hold for a single frame. The last mouse
 * position and whether a press began on the canvas carry over between calls.
 */
using System.Numerics;
using System.Text;
using LastShell.Engine.Core;
using LastShell.Engine.Ui;
using Raylib_cs;

namespace LastShell.Desktop.Window;

/// <summary>Hands the window's mouse and keyboard to the world's widgets, in canvas coordinates.</summary>
public sealed class WindowInput
{
    /// <summary>
    /// Repeats says whether the auto-repeat of a held key is passed on as well as the first press.
    /// Both Enter keys map to one game key; Tab is handled in Poll because its meaning depends on
    /// Shift.
    /// </summary>
    private static readonly (KeyboardKey Key, Key As, bool Repeats)[] Keys =
    [
        (KeyboardKey.Backspace, Key.Backspace, true),
        (KeyboardKey.Delete, Key.Delete, true),
        (KeyboardKey.Left, Key.Left, true),
        (KeyboardKey.Right, Key.Right, true),
        (KeyboardKey.Enter, Key.Enter, false),
        (KeyboardKey.KpEnter, Key.Enter, false),
        (KeyboardKey.Escape, Key.Escape, false),
        (KeyboardKey.Up, Key.Up, true),
        (KeyboardKey.Down, Key.Down, true),
        (KeyboardKey.Space, Key.Space, false),
        (KeyboardKey.One, Key.Digit1, false),
        (KeyboardKey.Two, Key.Digit2, false),
        (KeyboardKey.Three, Key.Digit3, false),
        (KeyboardKey.Four, Key.Digit4, false),
        (KeyboardKey.Five, Key.Digit5, false),
        (KeyboardKey.Six, Key.Digit6, false),
        (KeyboardKey.Seven, Key.Digit7, false),
        (KeyboardKey.Eight, Key.Digit8, false),
        (KeyboardKey.A, Key.A, false),
        (KeyboardKey.D, Key.D, false),
        (KeyboardKey.E, Key.E, false),
        (KeyboardKey.G, Key.G, false),
    ];

    private readonly StringBuilder _typed = new();
    /// <summary>
    /// NaN equals nothing, itself included, so the first poll sends a PointerMove wherever the
    /// mouse is.
    /// </summary>
    private Vector2 _lastMouse = new(float.NaN);
    private bool _pressOnCanvas;

    /// <summary>F11 or Alt+Enter in this frame: the window's own key for full screen, not the game's.</summary>
    public bool FullScreenPressed { get; private set; }

    public void Poll(World world, Letterbox box)
    {
        var ui = world.Ui;
        PollPointer(ui, box);
        PollTyping(ui);
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool enter = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        FullScreenPressed = Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && enter);
        foreach (var (key, press, repeats) in Keys)
        {
            // Alt+Enter has already set FullScreenPressed, so the widgets must not get that Enter
            // too.
            if (alt && press == Key.Enter) continue;
            if (Raylib.IsKeyPressed(key) || (repeats && Raylib.IsKeyPressedRepeat(key))) ui.PressKey(press);
        }
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (Raylib.IsKeyPressed(KeyboardKey.Tab) || Raylib.IsKeyPressedRepeat(KeyboardKey.Tab)) ui.PressKey(shift ? Key.BackTab : Key.Tab);
        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (control && Raylib.IsKeyPressed(KeyboardKey.V)) ui.PressKey(Key.Paste);
    }

    private void PollPointer(UiInput ui, Letterbox box)
    {
        var mouse = Raylib.GetMousePosition();
        var canvasPoint = box.ToCanvas(mouse);
        if (mouse != _lastMouse)
        {
            _lastMouse = mouse;
            ui.PointerMove(canvasPoint);
        }
        // A press on a black bar touches nothing; its release is still delivered if the press was.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && box.Covers(mouse))
        {
            _pressOnCanvas = true;
            ui.PointerDown(canvasPoint);
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left) && _pressOnCanvas)
        {
            _pressOnCanvas = false;
            ui.PointerUp(canvasPoint);
        }
    }

    private void PollTyping(UiInput ui)
    {
        _typed.Clear();
        // GetCharPressed takes one code point at a time from raylib's queue and returns 0 when it
        // is empty. Rune.IsValid drops surrogates and out-of-range values, on which the Rune
        // constructor would throw; a code point above U+FFFF is appended as two chars.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (Rune.IsValid(c)) _typed.Append(new Rune(c).ToString());
        if (_typed.Length > 0) ui.TypeText(_typed.ToString());
    }
}
