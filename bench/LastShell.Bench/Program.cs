/*
 * Picks one benchmark by the first argument, runs it and returns its exit code. A single table
 * holds each name, its options, its help text and the delegate to run, and serves both the lookup
 * and the help. Help is handled first, then the modes of child processes, and only then the lookup
 * by name; an unknown name ends with code 2.
 */
using LastShell.Bench.Engine;
using LastShell.Bench.Game;
using LastShell.Bench.Online;
using LastShell.Bench.Realtime;
using LastShell.Bench.Replay;
using LastShell.Bench.Storage;
using LastShell.Bench.Window;

// Benchmarks print their figures. The first argument picks one of the entries below (frameloop by default);
// --help lists them. One table, so that a benchmark and its line in the help are added together.
(string Name, string Options, string What, Func<int> Run)[] entries =
[
    ("frameloop", "", "the headless frame loop (the default)", () => { FrameLoopBenchmark.Run(); return 0; }),
    ("physics", "", "one physics step: idle, live, and an empty world", () => { PhysicsStepBenchmark.Run(); return 0; }),
    ("match-frame", "", "a headless frame of the match scene with its interface, beside an empty world's", () => { MatchFrameBenchmark.Run(); return 0; }),
    ("expert", "", "one decision of the expert opponent beside a frame's budget", () => { ExpertDecisionBenchmark.Run(); return 0; }),
    ("window", "[--window-seconds N]", "the window's peak memory under Xvfb", () => { WindowBenchmarks.Run(args[1..]); return 0; }),
    ("window-fps", "[--fps-seconds N] [--fps-rounds N] [--before DIR]", "a match and the menu under Xvfb, uncapped, beside the bare loop",
        () => { WindowFrameRate.Run(args[1..]); return 0; }),
    ("window-bare-loop", "[SECONDS]", "that bare loop alone (window-fps runs it under Xvfb)", () => BareLoop.Run(args[1..])),
    ("online-soak", "[--matches N] [--pairs N] [--speed X]", "pairs of game processes playing online matches", () => OnlineSoak.Run(args)),
    ("replay", "[MATCHES]", "replay --check speed beside the bot simulation's", () => { ReplayBenchmark.Run(args[1..]); return 0; }),
    ("disk-soak", "[--kills N] [--seed N]", "the server killed again and again, its data damaged, restarted",
        () => DiskSoak.RunAsync(Number("--kills", 60), Number("--seed", 1)).GetAwaiter().GetResult()),
    ("memory", "", "the server's working set under streams that never read, and slow clients", () => MemoryBounds.RunAsync().GetAwaiter().GetResult()),
    ("latency", "[--commands N]", "one command from append to child-added, against Redis pub/sub", () => RealtimeBenchmarks.Run(args)),
    ("capacity", "[--rooms 250,500,...] [--window SECONDS] [--warmup SECONDS]", "rooms of two streaming players, step by step", () => RealtimeBenchmarks.Run(args)),
    ("matchmaking", "[--finished N]", "the open-room query among N finished rooms", () => RealtimeBenchmarks.Run(args)),
    ("all", "", "latency, capacity and matchmaking", () => RealtimeBenchmarks.Run(args)),
];

// Several entries slice args[1..], which throws on an empty array. The default entry takes no
// arguments, so it can run without any.
var which = args.Length > 0 ? args[0] : "frameloop";
// "NAME --help" shows that benchmark's line instead of running it, which could take minutes.
bool askedHelp = which is "--help" or "-h" or "help" || args.Skip(1).Any(a => a is "--help" or "-h");
if (askedHelp)
{
    Console.WriteLine("LastShell.Bench NAME [options]: runs one benchmark and prints its figures");
    // A known name lists only its own line, as in "physics --help". Any other word, "--help"
    // itself included, matches no entry and lists the whole table.
    foreach (var entry in entries.Where(e => e.Name == which || !entries.Any(named => named.Name == which)))
    {
        var call = $"{entry.Name} {entry.Options}".TrimEnd();
        // A call of up to 41 characters is padded to a column of 42; a longer one puts its
        // description on the next line, indented to the same column.
        Console.WriteLine(call.Length < 42 ? $"  {call,-42} {entry.What}" : $"  {call}\n  {"",-42} {entry.What}");
    }
    return 0;
}
// The realtime benchmarks start copies of this program in a mode of their own.
if (args.Contains(ServerChild.Mode) || args.Contains(CapacityLoad.Mode)) return RealtimeBenchmarks.Run(args);
// Entries are value tuples, so a failed search returns a default one whose Run is null; the
// pattern rejects it and control falls through to the error.
if (Array.Find(entries, e => e.Name == which) is { Run: { } run }) return run();
Console.Error.WriteLine($"LastShell.Bench: no benchmark '{which}' (see LastShell.Bench --help)");
return 2;

// Searches all the arguments and returns the fallback when the name is absent or has nothing after
// it; text that is not a whole number throws.
int Number(string name, int fallback)
{
    int index = Array.IndexOf(args, name);
    return index >= 0 && index + 1 < args.Length ? int.Parse(args[index + 1], System.Globalization.CultureInfo.InvariantCulture) : fallback;
}
