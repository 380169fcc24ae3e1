namespace LastShell.Game.match;

/// <summary>The table surface: a touch on it during the local player's turn puts down whatever is selected.</summary>
public sealed class Table : Component, ITouchHandler
{
    public References? Ref;

    public static event OnTablePress? OnDeSelect;

    protected override void Awake() => Ref = FindObjectOfType<References>(includeInactive: true);

    public void OnTouch()
    {
        if (!GameManager.IsMyTurn()) return;
        Log.Info("TABLE");
        OnDeSelect?.Invoke();
    }
}
