namespace LastShell.Game.match;

/// <summary>One of the two target colliders shown while the gun is held: at himself or at the opponent.</summary>
public sealed class Choose : Component, ITouchHandler
{
    /// <summary>True on the collider that aims at the local player himself.</summary>
    public bool choice;

    public void OnTouch() => FindObjectOfType<GameManager>()?.Shoot(choice, true, false);
}
