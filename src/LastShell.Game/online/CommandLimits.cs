namespace LastShell.Game.online;

/// <summary>How many item types, opponent item places and emotes this scene has: the ranges a command's numbers must fall in.</summary>
public sealed record CommandLimits(int ItemTypes, int ItemPlaces, int Emotes);
