using LastShell.Realtime;

namespace LastShell.Game.online;

/// <summary>
/// Appends command strings to a room's command list, each under a fresh push key made on this device. The client
/// retries a failed write for up to 15 s under the same key, so a retry cannot double a command, and sends one
/// device's writes in order; a write that still fails is logged.
/// </summary>
public sealed class RoomCommands : ICommandChannel
{
    private readonly DatabaseReference _list;
    private readonly PendingWrites _writes;
    private readonly List<string> _sent = new();

    public RoomCommands(DatabaseReference list, PendingWrites writes)
    {
        _list = list;
        _writes = writes;
    }

    /// <summary>The commands appended, in order: this device's share of the room's list.</summary>
    public IReadOnlyList<string> Sent => _sent;

    public void Append(string command)
    {
        _sent.Add(command);
        _writes.Track(_list.Push().SetValueAsync(command), $"command {command} was not stored");
    }
}
