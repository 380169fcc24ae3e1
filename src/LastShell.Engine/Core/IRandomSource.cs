namespace LastShell.Engine.Core;

/// <summary>Source of every random draw of the game, so a run can be replayed from its seed.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer from <paramref name="minInclusive"/> to <paramref name="maxInclusive"/>.</summary>
    int Range(int minInclusive, int maxInclusive);

    /// <summary>A uniform float in [0, 1).</summary>
    float Value();
}
