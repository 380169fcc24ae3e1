using LastShell.Engine.Core;

namespace LastShell.Engine.Platform;

/// <summary>The program as a whole: its frame rate and quitting.</summary>
public static class Application
{
    private static World W => World.Running;

    public static int TargetFrameRate { get => W.TargetFrameRate; set => W.TargetFrameRate = value; }

    /// <summary>Asks the host to end the program after this frame.</summary>
    public static void Quit() => W.QuitRequested = true;

    public static bool QuitRequested => W.QuitRequested;
}
