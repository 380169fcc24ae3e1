namespace LastShell.Game.online;

/// <summary>The user of this device: an id made once and kept, and the profile's user name.</summary>
public sealed record LocalUser(string UserId, string DisplayName);
