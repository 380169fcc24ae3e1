namespace LastShell.Game.match;

/// <summary>Tells a live round from a blank one besides its colour: a bright band round a live shell.</summary>
public sealed class RoundMark : Component
{
    public GameObject Band = null!;

    public void Show(bool isLive) => Band.SetActive(isLive);
}
