namespace LastShell.Game.ui;

/// <summary>Shows the aiming hint on the HUD while the target choice is on the table.</summary>
public sealed class ChoiceHint : Component
{
    public GameObject ChooseShoot = null!;
    public GameObject Hint = null!;

    protected override void Update() => Hint.SetActive(ChooseShoot.ActiveInHierarchy);
}
