namespace LastShell.Game.match;

/// <summary>The row of life markers of one side; it shows a life count, never holds it.</summary>
public sealed class HealthSystem : Component
{
    public const int MaxLives = 8;

    public List<GameObject> Lives = new();
    public int Health = MaxLives;

    public void SetHealth(int am)
    {
        Health = Math.Clamp(am, 0, MaxLives);
        ShowMarkers();
    }

    public void ManageHealth(int am) => SetHealth(Health + am);

    private void ShowMarkers()
    {
        for (int i = 0; i < Lives.Count; i++) Lives[i].SetActive(i < Health);
    }
}
