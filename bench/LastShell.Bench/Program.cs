using LastShell.Bench.Engine;
using LastShell.Bench.Online;

// Benchmarks print their figures; pass a name to run one: frameloop (default), online-soak.
var which = args.Length > 0 ? args[0] : "frameloop";
switch (which)
{
    case "frameloop":
        FrameLoopBenchmark.Run();
        break;
    case "online-soak":
        return OnlineSoak.Run(args);
    default:
        Console.Error.WriteLine($"unknown benchmark '{which}'; known: frameloop, online-soak");
        return 2;
}
return 0;
