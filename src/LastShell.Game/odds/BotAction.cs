namespace LastShell.Game.odds;

/// <summary>One step of a turn: use an item of a type, or fire (at the other side or at oneself), which ends the turn's choices.</summary>
public readonly record struct BotAction(bool Fires, int ItemType, bool AtOpponent)
{
    public static BotAction Use(int itemType) => new(false, itemType, false);

    public static BotAction Fire(bool atOpponent) => new(true, -1, atOpponent);

    public override string ToString() => Fires ? (AtOpponent ? "fire at opponent" : "fire at self") : $"use item {ItemType}";
}
