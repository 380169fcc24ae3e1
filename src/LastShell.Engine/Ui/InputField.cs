using System.Text;
using LastShell.Engine.Core;
using LastShell.Engine.Platform;
using LastShell.Engine.Rendering;

namespace LastShell.Engine.Ui;

/// <summary>
/// A one-line text box on a widget with an image. A pointer down on it gives it the keyboard focus.
/// It writes what is shown into <see cref="Label"/> (the value, or the placeholder in
/// <see cref="PlaceholderColor"/> when empty); the front end draws that label like any text and,
/// while <see cref="CaretVisible"/>, a caret after the first <see cref="CaretPosition"/> characters of it.
/// </summary>
public sealed class InputField : Component, IKeyboardHandler
{
    private const double BlinkSeconds = 0.5;
    private string _text = "";
    private string _placeholder = "";
    private double _caretShownAt;

    /// <summary>The text the field writes to; when unset, the first text among its children.</summary>
    public Text? Label;

    public Color TextColor = Color.White;
    public Color PlaceholderColor = new(1f, 1f, 1f, 0.45f);

    /// <summary>The most characters the value may hold (UTF-16 code units); 0 for no limit.</summary>
    public int CharacterLimit;

    public event Action<string>? ValueChanged;
    public event Action<string>? Submitted;

    public bool IsFocused { get; private set; }

    /// <summary>The caret's place: the number of characters of the value before it.</summary>
    public int CaretPosition { get; private set; }

    /// <summary>The current value. Setting it keeps it to one line and the limit, and puts the caret at its end.</summary>
    public string Text
    {
        get => _text;
        set => Replace(value, notify: true);
    }

    /// <summary>What is shown while the value is empty.</summary>
    public string Placeholder
    {
        get => _placeholder;
        set { _placeholder = value ?? ""; Refresh(); }
    }

    /// <summary>Whether the caret is drawn now: it blinks while focused and stays on right after an edit.</summary>
    public bool CaretVisible => IsFocused && (World.RealTime - _caretShownAt) % (2 * BlinkSeconds) < BlinkSeconds;

    public void SetTextWithoutNotify(string value) => Replace(value, notify: false);

    protected internal override void Awake()
    {
        Label ??= FindLabel();
        Refresh();
    }

    // A hidden field must not keep taking the typing.
    protected internal override void OnDisable()
    {
        if (IsFocused) World.Ui.Focus(null);
    }

    public void OnFocus(bool focused)
    {
        IsFocused = focused;
        CaretPosition = _text.Length;
        ShowCaret();
    }

    public void OnText(string text)
    {
        if (!IsActiveAndEnabled) return;
        Insert(text);
        ShowCaret();
    }

    public void OnKey(Key key)
    {
        if (!IsActiveAndEnabled) return;
        switch (key)
        {
            case Key.Backspace when CaretPosition > 0:
                Remove(CaretPosition - StepBack(), StepBack());
                break;
            case Key.Delete when CaretPosition < _text.Length:
                Remove(CaretPosition, StepForward());
                break;
            case Key.Left when CaretPosition > 0:
                CaretPosition -= StepBack();
                break;
            case Key.Right when CaretPosition < _text.Length:
                CaretPosition += StepForward();
                break;
            case Key.Paste:
                Insert(Device.Clipboard.GetText() ?? "");
                break;
            case Key.Enter:
                Submitted?.Invoke(_text);
                break;
            case Key.Escape:
                World.Ui.Focus(null);
                break;
        }
        ShowCaret();
    }

    private void Insert(string typed)
    {
        var piece = Fit(OneLine(typed), Room());
        if (piece.Length == 0) return;
        var caret = CaretPosition;
        SetValue(_text.Insert(caret, piece), notify: true);
        CaretPosition = caret + piece.Length;
    }

    private void Remove(int start, int count)
    {
        SetValue(_text.Remove(start, count), notify: true);
        CaretPosition = start;
    }

    private void Replace(string value, bool notify)
    {
        SetValue(Fit(OneLine(value ?? ""), CharacterLimit > 0 ? CharacterLimit : int.MaxValue), notify);
        CaretPosition = _text.Length;
    }

    private void SetValue(string value, bool notify)
    {
        if (value == _text) return;
        _text = value;
        Refresh();
        if (notify) ValueChanged?.Invoke(_text);
    }

    private int Room() => CharacterLimit > 0 ? Math.Max(0, CharacterLimit - _text.Length) : int.MaxValue;

    private void Refresh()
    {
        if (Label is null) return;
        bool empty = _text.Length == 0;
        Label.Value = empty ? _placeholder : _text;
        Label.Color = empty ? PlaceholderColor : TextColor;
    }

    private void ShowCaret() => _caretShownAt = World.RealTime;

    private Text? FindLabel()
    {
        foreach (var child in Transform.Children)
            if (child.GameObject.GetComponentInChildren<Text>(includeInactive: true) is { } text) return text;
        return null;
    }

    // The caret never stops between the two halves of a character outside the basic plane.
    private int StepBack() =>
        CaretPosition >= 2 && char.IsSurrogatePair(_text[CaretPosition - 2], _text[CaretPosition - 1]) ? 2 : 1;

    private int StepForward() =>
        CaretPosition + 1 < _text.Length && char.IsSurrogatePair(_text[CaretPosition], _text[CaretPosition + 1]) ? 2 : 1;

    /// <summary>Line breaks become spaces (a pasted "\r\n" one space); other control characters are dropped.</summary>
    private static string OneLine(string s)
    {
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\r' && i + 1 < s.Length && s[i + 1] == '\n') continue;
            if (c is '\n' or '\r') sb.Append(' ');
            else if (!char.IsControl(c)) sb.Append(c);
        }
        return sb.ToString();
    }

    private static string Fit(string s, int room)
    {
        if (s.Length <= room) return s;
        if (room > 0 && char.IsHighSurrogate(s[room - 1])) room--;
        return s[..room];
    }
}
