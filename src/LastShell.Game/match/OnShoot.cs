namespace LastShell.Game.match;

/// <summary>Handler of a live shot; <paramref name="option"/> is true when the local player was the target.</summary>
public delegate void OnShoot(bool option);
