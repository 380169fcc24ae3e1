namespace LastShell.Game.odds;

/// <summary>What everybody at the table sees of one side: its lives, its items, whether it is cuffed.</summary>
public readonly record struct SideState(int Lives, ItemCounts Items, bool Cuffed = false);
