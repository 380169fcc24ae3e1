namespace LastShell.Game.online;

/// <summary>Where the match's command strings go: the room's command list online, a recorder in tests.</summary>
public interface ICommandChannel
{
    void Append(string command);
}
