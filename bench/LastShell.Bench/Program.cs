using LastShell.Bench.Engine;
using LastShell.Bench.Game;
using LastShell.Bench.Online;
using LastShell.Bench.Realtime;
using LastShell.Bench.Storage;
using LastShell.Bench.Window;

// Benchmarks print their figures. The first argument picks one:
//   frameloop                                  the headless frame loop
//   physics                                    one physics step: idle, live, and an empty world
//   expert                                     one decision of the expert opponent beside a frame's budget
//   window [--window-seconds N]                the window's peak memory under Xvfb
//   window-fps [--fps-seconds N] [--fps-rounds N]  a match and the menu under Xvfb, uncapped, beside the bare loop
//   window-bare-loop [SECONDS]                 that bare loop alone (run by window-fps under Xvfb)
//   online-soak                                pairs of game processes playing online matches
//   disk-soak [--kills N] [--seed N]           the server killed again and again, its data damaged, restarted
//   memory                                     the server's working set under streams that never read, and slow clients
//   latency | capacity | matchmaking | all     the realtime database (options in RealtimeBenchmarks)
var which = args.Length > 0 ? args[0] : "frameloop";
switch (which)
{
    case "frameloop":
        FrameLoopBenchmark.Run();
        return 0;
    case "physics":
        PhysicsStepBenchmark.Run();
        return 0;
    case "expert":
        ExpertDecisionBenchmark.Run();
        return 0;
    case "window":
        WindowBenchmarks.Run(args[1..]);
        return 0;
    case "window-fps":
        WindowFrameRate.Run(args[1..]);
        return 0;
    case "window-bare-loop":
        return BareLoop.Run(args[1..]);
    case "online-soak":
        return OnlineSoak.Run(args);
    case "disk-soak":
        return DiskSoak.RunAsync(Number("--kills", 60), Number("--seed", 1)).GetAwaiter().GetResult();
    case "memory":
        return MemoryBounds.RunAsync().GetAwaiter().GetResult();
    default:
        return RealtimeBenchmarks.Run(args);
}

int Number(string name, int fallback)
{
    int index = Array.IndexOf(args, name);
    return index >= 0 && index + 1 < args.Length ? int.Parse(args[index + 1], System.Globalization.CultureInfo.InvariantCulture) : fallback;
}
