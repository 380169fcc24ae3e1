namespace LastShell.Simulation.Online;

/// <summary>
/// The match after one shot, told the same way on both devices: by the room's roles (the creator moves first)
/// rather than by "me" and "the opponent".
/// </summary>
public sealed record ShotState(int Shot, string ToMove, int CreatorLives, int JoinerLives, int RoundsLeft)
{
    public const string Creator = "creator";
    public const string Joiner = "joiner";

    public override string ToString() => $"{Shot}: {ToMove} to move, lives {CreatorLives}:{JoinerLives}, {RoundsLeft} left";
}
