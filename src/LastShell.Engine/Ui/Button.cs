using System.Numerics;
using LastShell.Engine.Core;

namespace LastShell.Engine.Ui;

/// <summary>Calls its click handlers when pressed and released on it while interactable.</summary>
public sealed class Button : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool Interactable = true;
    public event Action? Clicked;

    /// <summary>True while the pointer that went down on the button is held.</summary>
    public bool Pressed { get; private set; }

    public void OnPointerDown(Vector2 canvasPoint) => Pressed = true;
    public void OnPointerUp(Vector2 canvasPoint) => Pressed = false;

    public void OnPointerClick()
    {
        if (Interactable && IsActiveAndEnabled) Clicked?.Invoke();
    }

    /// <summary>Drops every click handler, for a button whose action is set anew.</summary>
    public void ClearClicked() => Clicked = null;
}
