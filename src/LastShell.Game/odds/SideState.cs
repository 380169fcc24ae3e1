namespace LastShell.Game.odds;

/// <summary>What everybody at the table sees of one side: its lives, its items, whether it is cuffed.</summary>
public readonly record struct SideState(int Lives, ItemCounts Items, bool Cuffed = false)
{
    /// <summary>The lives a side starts with and that a Medkit never heals beyond.</summary>
    public const int MaxLives = 8;
}
