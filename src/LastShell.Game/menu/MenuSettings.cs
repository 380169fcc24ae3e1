namespace LastShell.Game.menu;

/// <summary>Build settings of the menu: where support mail goes and how the ad layer identifies the game.</summary>
/// <param name="SupportEmail">Address of the support mail link.</param>
/// <param name="AdGameId">The ad network's 7-digit identifier of this game.</param>
/// <param name="AdTestMode">Ask the ad network for test ads.</param>
public sealed record MenuSettings(string SupportEmail, string AdGameId, bool AdTestMode)
{
    public static MenuSettings Current { get; set; } = new("support@lastshell.example", "5279416", false);
}
