namespace LastShell.Game.items;

/// <summary>The Easy level: Normal's choices, with mistakes drawn from the game's random source.</summary>
public sealed partial class Bot
{
    /// <summary>Half of the time the Easy bot forgets what its Magnifying glass showed.</summary>
    private bool IgnoresWhatItSaw() => Level == BotLevel.Easy && GameRandom.Range(1, 2) == 1;

    /// <summary>One shot in three the Easy bot aims by a coin toss instead of by the rounds left.</summary>
    private bool AimsCarelessly(bool atPlayer) =>
        Level == BotLevel.Easy && GameRandom.Range(1, 3) == 1 ? GameRandom.Range(1, 2) == 1 : atPlayer;
}
