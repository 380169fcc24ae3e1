using LastShell.Game.online;

namespace LastShell.Game.menu;

/// <summary>
/// The pointer resting on a way into online play, or the focus ring on one: the backend left for later is brought
/// up now, so the click that follows finds it (nearly) ready instead of waiting for the server's start.
/// </summary>
public sealed class OnlineIntent : Component
{
    public GameObject[] Ways = [];
    public FocusRing? Ring;

    private Vector2 _pointer = new(float.NaN, float.NaN);

    protected override void Update()
    {
        if (!OnlineSettings.ChoiceLeftForLater) return;
        var ui = World.Ui;
        // The pointer's widget is looked for only when the pointer has moved: the tree is walked then, not every frame.
        bool moved = ui.PointerPosition != _pointer;
        _pointer = ui.PointerPosition;
        if ((moved && IsWay(ui.HitTest(_pointer))) || IsWay(Ring?.Target)) OnlineSettings.Want();
    }

    private bool IsWay(GameObject? target) => target is not null && Array.IndexOf(Ways, target) >= 0;
}
