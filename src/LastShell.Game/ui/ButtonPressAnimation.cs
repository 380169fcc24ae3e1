using System.Collections;
using System.Numerics;
using LastShell.Engine.Core;
using LastShell.Engine.Routines;
using LastShell.Engine.Tweens;
using LastShell.Engine.Ui;

namespace LastShell.Game.ui;

/// <summary>Shrinks a button while it is pressed and springs it back on release, in real time. The button rests at scale 1.</summary>
public sealed class ButtonPressAnimation : Component, IPointerDownHandler, IPointerUpHandler
{
    private const float Seconds = 0.15f;
    private static readonly Vector3 PressedScale = new(0.75f, 0.75f, 0.75f);

    /// <summary>True for 0.15 s of real time after a release; a press then does not shrink the button.</summary>
    public bool wait;

    private Coroutine? _waitCor;

    public void OnPointerDown(Vector2 canvasPoint)
    {
        if (GetComponent<Button>() is { Interactable: false } || wait) return;
        // Buttons are also pressed in scenes built without the sound bank.
        if (AudioManager.Instance is { IsDestroyed: false }) AudioManager.Play("button");
        Tween.Scale(GameObject, PressedScale, Seconds).SetEase(Ease.Out).SetUpdate(realTime: true);
    }

    public void OnPointerUp(Vector2 canvasPoint)
    {
        wait = true;
        Tween.Scale(GameObject, Vector3.One, Seconds).SetEase(Ease.Out).SetUpdate(realTime: true);
        // The pause counts from the latest release.
        StopCoroutine(_waitCor);
        _waitCor = StartCoroutine(WaitCor());
    }

    public void MakeWaitFalse() => wait = false;

    // Hiding the button ends its routine; without this it would stay locked when shown again.
    protected override void OnDisable() => wait = false;

    private IEnumerator WaitCor()
    {
        yield return new WaitForSecondsRealtime(Seconds);
        MakeWaitFalse();
    }
}
