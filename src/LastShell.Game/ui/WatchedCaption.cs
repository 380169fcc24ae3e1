using LastShell.Game.online;

namespace LastShell.Game.ui;

/// <summary>
/// The caption of a watcher's opponent card: the card shows the joiner, who is nobody's opponent to a watcher, so
/// the caption names the watched player it plays against once the room has told who that is.
/// </summary>
public sealed class WatchedCaption : Component
{
    public Text Caption = null!;

    public static string For(string watched) => watched.Length == 0 ? "Opponent" : $"Opponent of {watched}";

    protected override void Update() => Caption.Value = For(Server.WatchedCreatorName);
}
