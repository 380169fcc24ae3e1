namespace LastShell.Game.menu;

/// <summary>
/// What one interstitial of the local ad layer shows: a tip or a feature of the game, with an icon, or a picture
/// of the game's own models in its place.
/// </summary>
public sealed record AdTip(string Title, string Body, ImageShape Icon, Color IconColor, ModelPicture? Picture = null);
