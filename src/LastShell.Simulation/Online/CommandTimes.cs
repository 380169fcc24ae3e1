namespace LastShell.Simulation.Online;

/// <summary>
/// Monotonic clock readings (<see cref="System.Diagnostics.Stopwatch"/> ticks, one clock for every process of the
/// machine) of one device's commands: when each of its own was appended, and when each of the opponent's arrived,
/// both in sending order; null for an opponent's command that was there before this device listened. Paired across
/// the two devices of a match they give each command's latency without any wall clock.
/// </summary>
public sealed record CommandTimes(IReadOnlyList<long> SentAt, IReadOnlyList<long?> ArrivedAt);
