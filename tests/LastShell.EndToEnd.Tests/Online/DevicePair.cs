using System.Globalization;
using LastShell.EndToEnd.Tests.Support;

namespace LastShell.EndToEnd.Tests.Online;

/// <summary>Two <c>simulate --online</c> processes that play each other, and the checks every match of theirs must pass.</summary>
internal static class DevicePair
{
    public const double Speed = 25;
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(5);

    /// <summary>Starts one device; a code makes it the creator (or with <paramref name="join"/> the joiner) of that code's rooms.</summary>
    public static LastShellProcess Start(Uri backend, string state, int matches, int seed, string? code = null, bool join = false,
        double speed = Speed, params string[] extra)
    {
        var args = new List<string>
        {
            "simulate", "--online", "--json", "--backend", backend.ToString(),
            "--matches", matches.ToString(CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--speed", speed.ToString(CultureInfo.InvariantCulture),
        };
        if (code is not null) args.AddRange([join ? "--join-code" : "--create-code", code]);
        args.AddRange(extra);
        return LastShellProcess.Start(state, [.. args]);
    }

    public static async Task<SimulatedDevice> FinishAsync(LastShellProcess device)
    {
        int exit = await device.WaitAsync(Limit);
        Assert.True(exit == 0, $"lastshell {device.Arguments} ended with {exit}: {device.Stderr}");
        return SimulatedDevice.Parse(device.Stdout);
    }

    /// <summary>
    /// The two sides of one room: one created it and one joined, one won and one lost, both saw the same state after
    /// every shot, and the room's list holds each side's commands exactly as it sent them, and nothing else.
    /// </summary>
    public static async Task CheckAsync(Uri server, DeviceMatch one, DeviceMatch other)
    {
        Assert.Equal(one.Room, other.Room);
        Assert.NotEqual(one.Creator, other.Creator);
        Assert.NotEqual(one.Won, other.Won);
        Assert.NotEmpty(one.Shots);
        Assert.Equal(one.Shots, other.Shots);
        var stored = await RoomLog.CommandsAsync(server, one.Room);
        Assert.Equal(one.Sent.Count + other.Sent.Count, stored.Count);
        foreach (var side in new[] { one, other })
        {
            string sender = side.Sent[0][..side.Sent[0].IndexOf('-')];
            Assert.Equal(side.Sent, stored.Where(c => c.StartsWith(sender + "-", StringComparison.Ordinal)));
        }
    }
}
