using System.Text.Json;

namespace LastShell.EndToEnd.Tests.Online;

/// <summary>What one <c>simulate --online --json</c> process reported of its matches.</summary>
internal sealed record SimulatedDevice(int Played, int Wins, int Losses, double LatencyP99Ms, IReadOnlyList<DeviceMatch> Matches, int DriftMarks = 0)
{
    public static SimulatedDevice Parse(string stdout)
    {
        string json = stdout.Split('\n').Last(line => line.TrimStart().StartsWith('{'));
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        var matches = root.GetProperty("online").EnumerateArray().Select(m => new DeviceMatch(
            m.GetProperty("room").GetString()!,
            m.GetProperty("creator").GetBoolean(),
            m.GetProperty("won").GetBoolean(),
            m.GetProperty("shots").EnumerateArray().Select(s => string.Join(' ',
                s.GetProperty("toMove").GetString(), s.GetProperty("creatorLives").GetInt32(),
                s.GetProperty("joinerLives").GetInt32(), s.GetProperty("roundsLeft").GetInt32())).ToList(),
            m.GetProperty("sent").EnumerateArray().Select(c => c.GetString()!).ToList())).ToList();
        return new SimulatedDevice(root.GetProperty("played").GetInt32(), root.GetProperty("wins").GetInt32(),
            root.GetProperty("losses").GetInt32(), root.GetProperty("latencyP99Ms").GetDouble(), matches,
            root.TryGetProperty("driftMarks", out var drift) ? drift.GetInt32() : 0);
    }
}

/// <summary>One match of one device: its room, its role, its result, the state after each shot, the commands it sent.</summary>
internal sealed record DeviceMatch(string Room, bool Creator, bool Won, IReadOnlyList<string> Shots, IReadOnlyList<string> Sent);
