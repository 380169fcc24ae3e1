namespace LastShell.Game.ui;

/// <summary>What the match is waiting for, as the prompt line tells the player.</summary>
public enum MatchMoment
{
    /// <summary>Nothing to say: the loading screen, a tab or the end covers the table, or an action plays out.</summary>
    None,
    Opening,
    ShowingRounds,
    DealingItems,
    PlacingItem,
    YourTurn,
    ItemSelected,
    ChoosingTarget,
    OpponentActing,
    WaitingForOpponentItems,
}
