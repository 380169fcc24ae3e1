/*
 * Supplies the current UTC time to whatever holds the clock.
 */
namespace LastShell.Engine.Platform;

public interface IWallClock
{
    DateTime UtcNow { get; }
}
