using LastShell.Engine.Platform;

namespace LastShell.Desktop.Platform;

/// <summary>A desktop has nothing to buzz, and a line per buzz would only fill the log.</summary>
public sealed class NoVibrator : IVibrator
{
    public bool CanVibrate => false;

    public void Vibrate()
    {
    }
}
