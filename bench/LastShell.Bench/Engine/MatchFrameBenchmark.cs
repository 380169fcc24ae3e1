using System.Diagnostics;
using LastShell.Engine.Hosting;
using LastShell.Game.match;
using LastShell.Simulation;

namespace LastShell.Bench.Engine;

/// <summary>
/// One headless frame of the match scene with its user interface up (the focus ring and the match keys asking
/// whether a tab covers the table), the match waiting for the local side; beside an empty world's frame in the same
/// run. Time and bytes allocated per frame.
/// </summary>
public static class MatchFrameBenchmark
{
    private const int Frames = 20_000;

    public static void Run()
    {
        var empty = Measure("empty world", () => new GameHost());
        var match = Measure("match scene, waiting for the local side", () =>
        {
            HeadlessMatch.ClearChoice();
            Info.LoadBotScene = true;
            var host = HeadlessMatch.CreateHost();
            HeadlessMatch.Enter(host);
            return host;
        });
        Console.WriteLine($"match frame / empty world frame: {match / empty:F1}x");
        Info.ResetState();
    }

    private static double Measure(string label, Func<GameHost> start)
    {
        using var host = start();
        // Ten game seconds: the match is dealt and the bot has played what it may before the local side's turn.
        for (int i = 0; i < 600; i++) host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) host.Step();
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double us = watch.Elapsed.TotalMicroseconds / Frames;
        Console.WriteLine($"frame, {label}: {us:F2} µs, {(double)bytes / Frames:F0} B allocated per frame");
        return us;
    }
}
