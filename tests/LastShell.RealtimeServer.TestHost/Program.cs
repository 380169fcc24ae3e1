// Runs the realtime server as its own process for the tests that kill it: `--data DIR [--port N]`.
// Prints "listening <address>" once it accepts requests, and stops when its input closes.
using LastShell.RealtimeServer;

string data = Value("--data") ?? throw new ArgumentException("--data is required");
int port = int.Parse(Value("--port") ?? "0", System.Globalization.CultureInfo.InvariantCulture);
await using var server = new RealtimeServer(new RealtimeServerOptions
{
    DataDirectory = data,
    Port = port,
});
await server.StartAsync();
Console.WriteLine($"listening {server.Address}");
await Console.In.ReadToEndAsync();
await server.StopAsync();

string? Value(string name)
{
    int index = Array.IndexOf(args, name);
    return index >= 0 && index + 1 < args.Length ? args[index + 1] : null;
}
