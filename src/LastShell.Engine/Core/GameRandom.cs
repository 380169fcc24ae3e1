namespace LastShell.Engine.Core;

/// <summary>Random draws from the running world's one seeded source.</summary>
public static class GameRandom
{
    private static World W => World.Running;

    /// <summary>A uniform integer from min to max, both included.</summary>
    public static int Range(int minInclusive, int maxInclusive) => W.Services.Random.Range(minInclusive, maxInclusive);

    public static float Value => W.Services.Random.Value();
}
