namespace LastShell.Simulation.Online;

/// <summary>
/// How one device plays its simulated online matches: found by matchmaking, or in rooms of a code it creates or
/// joins (match n after the first in the room "{code}-n"), at <see cref="Speed"/> times real time. With
/// <see cref="Rejoin"/> the first match is the one the profile (kept in <see cref="ProfileDirectory"/>) was playing;
/// with <see cref="WatchCode"/> the device only watches the match in that room.
/// </summary>
public sealed record OnlineSimulationOptions(int Matches, int Seed, string? CreateCode = null, string? JoinCode = null, double Speed = 1,
    string Username = "", string? ProfileDirectory = null, bool Rejoin = false, string? WatchCode = null)
{
    public string? CodeOf(int match)
    {
        string? code = CreateCode ?? JoinCode;
        return code is null || match == 0 ? code : $"{code}-{match + 1}";
    }
}
