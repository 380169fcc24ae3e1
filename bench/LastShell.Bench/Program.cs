using LastShell.Bench.Engine;
using LastShell.Bench.Online;
using LastShell.Bench.Realtime;
using LastShell.Bench.Window;

// Benchmarks print their figures. The first argument picks one:
//   frameloop                                  the headless frame loop
//   physics                                    one physics step: idle, live, and an empty world
//   window [--window-seconds N]                the window's peak memory under Xvfb
//   window-fps [--window-seconds N]            frames per second of a match beside the menu, under Xvfb
//   online-soak                                pairs of game processes playing online matches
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
    case "window":
        WindowBenchmarks.Run(args[1..]);
        return 0;
    case "window-fps":
        WindowFrameRate.Run(args[1..]);
        return 0;
    case "online-soak":
        return OnlineSoak.Run(args);
    default:
        return RealtimeBenchmarks.Run(args);
}
