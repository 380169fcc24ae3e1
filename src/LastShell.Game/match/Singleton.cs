namespace LastShell.Game.match;

/// <summary>Keeps its object alive across scene loads; a later copy destroys itself.</summary>
public sealed class Singleton : Component
{
    private static Singleton? _instance;

    public static Singleton? Instance => _instance is { IsDestroyed: false } live ? live : null;

    protected override void Awake()
    {
        GameObject.MarkKeepOnLoad();
        if (Instance is { } first && first != this) GameObject.Destroy(GameObject);
        else _instance = this;
    }
}
