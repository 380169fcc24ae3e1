namespace LastShell.Engine.Core;

/// <summary>A component told when the application goes to the background (true) or returns (false).</summary>
public interface IPauseHandler
{
    void OnApplicationPause(bool paused);
}
