using System.Globalization;
using LastShell.Game.items;
using LastShell.Game.match;

namespace LastShell.Game.ui;

/// <summary>
/// Keeps the figures of the match as it is played (shots fired, items each side used, the time from the opening
/// on) and writes them, with the lives left, on both result tabs when the match ends. The trophy row shows only
/// where trophies change hands.
/// </summary>
public sealed class MatchSummary : Component
{
    public References Ref = null!;
    public GameObject LoadingScreen = null!;
    public List<SummaryRows> Tabs = new();

    public int ShotsFired { get; private set; }
    public int ItemsUsed0 { get; private set; }
    public int ItemsUsed1 { get; private set; }

    private double? _startedAt;
    private bool _written;
    private int _roundsLeft;
    private readonly Dictionary<ItemPlace, int> _held = new();

    protected override void Update()
    {
        if (_written) return;
        if (_startedAt is null && !LoadingScreen.ActiveInHierarchy) _startedAt = Time.GameTime;
        CountRounds();
        CountItems(Ref.ItemManager.ItemsPlace0, mine: true);
        CountItems(Ref.ItemManager.ItemPlace1, mine: false);
        if (Ref.GameManager.FinishedGame) Write();
    }

    /// <summary>A round that leaves the magazine was fired, unless an Energy drink ejected it (counted off in <see cref="CountItems"/>).</summary>
    private void CountRounds()
    {
        int left = Ref.Gun.Shots.Count;
        if (left < _roundsLeft) ShotsFired += _roundsLeft - left;
        _roundsLeft = left;
    }

    private void CountItems(List<ItemPlace> row, bool mine)
    {
        foreach (var place in row)
        {
            int before = _held.GetValueOrDefault(place, -1);
            int now = place.Item is null ? -1 : place.ItemType;
            _held[place] = now;
            if (before < 0 || now >= 0) continue;
            if (mine) ItemsUsed0++;
            else ItemsUsed1++;
            if (before == ItemTypes.EnergyDrink) ShotsFired--;
        }
    }

    private void Write()
    {
        _written = true;
        var gm = Ref.GameManager;
        double seconds = _startedAt is { } start ? Time.GameTime - start : 0;
        bool trophies = !(Info.LoadBotScene || Info.CreateGameFromCode || Info.JoinGameFromCode);
        foreach (var tab in Tabs)
        {
            tab.Shots.Value = ShotsFired.ToString(CultureInfo.InvariantCulture);
            tab.Lives.Value = Pair(Math.Max(0, gm.Lives0), Math.Max(0, gm.Lives1));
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
