using LastShell.Game.online;

namespace LastShell.Game.match;

/// <summary>
/// A command of the match in the room's grammar: one this device sent (or would send, in a bot or test match), one
/// of the opponent's applied here, or, in a bot match, one the computer opponent would have sent.
/// </summary>
public sealed record MatchCommand(RoomCommand Command, MatchSide Side);
