namespace LastShell.Game.ui;

/// <summary>A round drawn on the HUD: its body in the live or blank colour, and the band that only a live round has.</summary>
public sealed class ShellIcon : Component
{
    public Image Body = null!;
    public GameObject Band = null!;
    public Color LiveColor;
    public Color BlankColor;

    public void Show(bool live)
    {
        Body.Color = live ? LiveColor : BlankColor;
        Band.SetActive(live);
    }
}
