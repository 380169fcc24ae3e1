namespace LastShell.Game.ui;

/// <summary>The figures of one result tab's match summary, and its trophy row.</summary>
public sealed class SummaryRows
{
    public Text Shots = null!;
    public Text Lives = null!;
    public Text Items = null!;
    public Text Duration = null!;
    public GameObject TrophyRow = null!;
}
