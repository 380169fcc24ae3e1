namespace LastShell.Game.match;

/// <summary>Handler of a touch on the bare table.</summary>
public delegate void OnTablePress();
