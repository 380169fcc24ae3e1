namespace LastShell.Game.menu;

/// <summary>What one interstitial of the local ad layer shows: a tip or a feature of the game, with an icon.</summary>
public sealed record AdTip(string Title, string Body, ImageShape Icon, Color IconColor);
