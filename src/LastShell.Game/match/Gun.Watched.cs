using LastShell.Game.replay;

namespace LastShell.Game.match;

public sealed partial class Gun
{
    /// <summary>A watcher draws nothing: the watched side's magazine is the one its command brings, once it has come.</summary>
    private IEnumerator LoadWatchedMagazineCor()
    {
        yield return new WaitUntil(() => CommandFeed.Current?.HasOwnMagazine == true);
        LoadRecordedMagazine(CommandFeed.Current!.TakeOwnMagazine()!);
    }
}
