namespace LastShell.Engine.Core;

/// <summary>A component told when the program is about to quit.</summary>
public interface IQuitHandler
{
    void OnApplicationQuit();
}
