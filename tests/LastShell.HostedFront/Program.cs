// Runs the hosted-like front on its own, e.g. to look at the game against it:
// `--no-index` leaves out the index of the room search. Prints "listening <address>" and stops when its input closes.
using LastShell.HostedFront;

await using var front = await HostedFront.StartAsync(new FrontOptions
{
    Indexes = args.Contains("--no-index") ? [] : [("Rooms", "status")],
});
Console.WriteLine($"listening {front.Address}");
await Console.In.ReadToEndAsync();
