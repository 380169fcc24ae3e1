using System.Numerics;
using System.Text;
using LastShell.Engine.Core;
using LastShell.Engine.Ui;
using Raylib_cs;

namespace LastShell.Desktop.Window;

/// <summary>Hands the window's mouse and keyboard to the world's widgets, in canvas coordinates.</summary>
public sealed class WindowInput
{
    private static readonly (KeyboardKey Key, Key As, bool Repeats)[] Keys =
    [
        (KeyboardKey.Backspace, Key.Backspace, true),
        (KeyboardKey.Delete, Key.Delete, true),
        (KeyboardKey.Left, Key.Left, true),
        (KeyboardKey.Right, Key.Right, true),
        (KeyboardKey.Enter, Key.Enter, false),
        (KeyboardKey.KpEnter, Key.Enter, false),
        (KeyboardKey.Escape, Key.Escape, false),
    ];

    private readonly StringBuilder _typed = new();
    private Vector2 _lastMouse = new(float.NaN);
    private bool _pressOnCanvas;

    public void Poll(World world, Letterbox box)
    {
        var ui = world.Ui;
        PollPointer(ui, box);
        PollTyping(ui);
        foreach (var (key, press, repeats) in Keys)
            if (Raylib.IsKeyPressed(key) || (repeats && Raylib.IsKeyPressedRepeat(key))) ui.PressKey(press);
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
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (Rune.IsValid(c)) _typed.Append(new Rune(c).ToString());
        if (_typed.Length > 0) ui.TypeText(_typed.ToString());
    }
}
