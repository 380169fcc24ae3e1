namespace LastShell.Game.match;

/// <summary>Handler of the local player picking the gun up.</summary>
public delegate void OnSelect();
