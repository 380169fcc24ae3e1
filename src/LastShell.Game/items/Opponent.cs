namespace LastShell.Game.items;

/// <summary>The figure across the table that plays the other side; the shot routine drives its animator.</summary>
public sealed class Opponent : Component
{
    public Animator Animator = null!;

    /// <summary>The opponent is handcuffed and will skip its next turn.</summary>
    public static bool IsCuffed;
}
