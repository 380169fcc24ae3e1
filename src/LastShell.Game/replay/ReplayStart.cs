using LastShell.Game.match;

namespace LastShell.Game.replay;

/// <summary>Starts the pending record's playback once the replay scene has woken, and ends replay mode when the scene goes.</summary>
public sealed class ReplayStart : Component
{
    private static readonly string[] HiddenControls = ["Give up", "B_Emote"];

    public ReplayControls Controls = null!;
    public GameObject NeutralCamera = null!;

    protected override void Start()
    {
        // The player's own eye stays where the match puts it; the neutral one is drawn instead.
        var own = FindObjectOfType<Player>(includeInactive: true)?.PlayerCamera.GameObject;
        if (own is not null && own != NeutralCamera) own.SetActive(false);
        // A record is watched, not played: nothing to give up or to send.
        foreach (string control in HiddenControls) World.FindObject(control)?.SetActive(false);
        if (RecordPlayback.Pending is not { } record)
        {
            Log.Warning("no record to replay");
            return;
        }
        Controls.RecordedShots = record.Shots.Count;
        if (record.Local.Name.Length > 0) Controls.LocalName = record.Local.Name;
        if (record.Opponent.Name.Length > 0) Controls.OpponentName = record.Opponent.Name;
        RecordPlayback.Prepare(record);
    }

    protected override void OnDestroy() => Info.Replay = false;
}
