using LastShell.Bench.Engine;

// Benchmarks print their figures; pass a name to run one: frameloop (default), all.
var which = args.Length > 0 ? args[0] : "frameloop";
switch (which)
{
    case "frameloop":
        FrameLoopBenchmark.Run();
        break;
    default:
        Console.Error.WriteLine($"unknown benchmark '{which}'; known: frameloop");
        return 2;
}
return 0;
