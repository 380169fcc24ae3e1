/*
 * Reads the system's UTC time afresh at each access.
 */
namespace LastShell.Engine.Platform;

public sealed class SystemWallClock : IWallClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}
