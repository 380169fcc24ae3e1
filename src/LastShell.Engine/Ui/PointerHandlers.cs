using System.Numerics;

namespace LastShell.Engine.Ui;

/// <summary>Told when the pointer goes down on the widget or one of its children.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(Vector2 canvasPoint);
}

/// <summary>Told when the pointer that went down on the widget comes up, wherever it is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(Vector2 canvasPoint);
}

/// <summary>Told when the pointer went down and up on the widget without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick();
}

/// <summary>Told when the pointer, down on the widget, starts to move, moves and is let go.</summary>
public interface IDragHandler
{
    void OnBeginDrag(Vector2 canvasPoint);
    void OnDrag(Vector2 canvasPoint, Vector2 delta);
    void OnEndDrag(Vector2 canvasPoint);
}

/// <summary>Told about typing while the widget has the keyboard focus.</summary>
public interface IKeyboardHandler
{
    void OnFocus(bool focused);
    void OnText(string text);
    void OnKey(Key key);
}
