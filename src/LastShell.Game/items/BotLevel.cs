namespace LastShell.Game.items;

/// <summary>How hard the computer opponent plays.</summary>
public enum BotLevel
{
    Easy,
    Normal,
    Expert,
}
