namespace LastShell.Game.match;

/// <summary>A side used the item of <see cref="ItemType"/> lying on its place <see cref="Place"/>.</summary>
public sealed record ItemUse(MatchSide User, int ItemType, int Place);
