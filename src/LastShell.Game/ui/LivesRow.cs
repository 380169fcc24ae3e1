namespace LastShell.Game.ui;

/// <summary>One side's row of the lives readout: its name, its count, a lamp per life, and what pulses on a change.</summary>
public sealed class LivesRow
{
    public Text Name = null!;
    public Text Count = null!;
    public List<Image> Lamps = new();
    public Color Lit;
    public Color Dark;
    public GameObject Pulse = null!;
    public Image Flash = null!;
}
