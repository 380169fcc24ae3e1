namespace LastShell.Engine.Core;

/// <summary>The clocks of the running world. Game time is real time scaled by <see cref="TimeScale"/>.</summary>
public static class Time
{
    private static World W => World.Running;

    public static float TimeScale { get => W.TimeScale; set => W.TimeScale = Math.Max(0f, value); }
    public static double GameTime => W.GameTime;
    public static double RealTime => W.RealTime;
    public static float DeltaTime => W.DeltaTime;
    public static float UnscaledDeltaTime => W.UnscaledDeltaTime;
    public static long FrameCount => W.FrameCount;
    public static float FixedDeltaTime => (float)World.FixedStepSeconds;
}
