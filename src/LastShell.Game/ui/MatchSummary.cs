using System.Globalization;
using LastShell.Game.match;

namespace LastShell.Game.ui;

/// <summary>
/// Keeps the figures of the match from its events as it is played (shots fired, items each side used, the time
/// from the opening on) and writes them, with the lives left, on both result tabs when the match ends. The trophy
/// row shows only where trophies change hands.
/// </summary>
public sealed class MatchSummary : Component
{
    public GameObject LoadingScreen = null!;
    public List<SummaryRows> Tabs = new();

    public int ShotsFired { get; private set; }
    public int ItemsUsed0 { get; private set; }
    public int ItemsUsed1 { get; private set; }

    private double? _startedAt;

    protected override void Start()
    {
        MatchEvents.ShotResolved += OnShot;
        MatchEvents.ItemUsed += OnItemUsed;
        MatchEvents.Ended += OnEnded;
    }

    protected override void OnDestroy()
    {
        MatchEvents.ShotResolved -= OnShot;
        MatchEvents.ItemUsed -= OnItemUsed;
        MatchEvents.Ended -= OnEnded;
    }

    /// <summary>The match's clock starts when the table shows, once the loading screen has gone.</summary>
    protected override void Update()
    {
        if (_startedAt is null && !LoadingScreen.ActiveInHierarchy) _startedAt = Time.GameTime;
    }

    private void OnShot(ShotOutcome shot) => ShotsFired++;

    private void OnItemUsed(ItemUse use)
    {
        if (use.User == MatchSide.Local) ItemsUsed0++;
        else ItemsUsed1++;
    }

    private void OnEnded(MatchEnd end)
    {
        double seconds = _startedAt is { } start ? Time.GameTime - start : 0;
        bool trophies = !(Info.LoadBotScene || Info.CreateGameFromCode || Info.JoinGameFromCode);
        foreach (var tab in Tabs)
        {
            tab.Shots.Value = ShotsFired.ToString(CultureInfo.InvariantCulture);
            tab.Lives.Value = Pair(Math.Max(0, end.LocalLives), Math.Max(0, end.OpponentLives));
            tab.Items.Value = Pair(ItemsUsed0, ItemsUsed1);
            tab.Duration.Value = Clock(seconds);
            tab.TrophyRow.SetActive(trophies);
        }
    }

    private static string Pair(int mine, int theirs) =>
        string.Format(CultureInfo.InvariantCulture, "You {0} · Opponent {1}", mine, theirs);

    /// <summary>Minutes and seconds, "3:07".</summary>
    public static string Clock(double seconds)
    {
        int whole = (int)Math.Max(0, seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", whole / 60, whole % 60);
    }
}
