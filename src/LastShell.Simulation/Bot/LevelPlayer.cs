using LastShell.Game.odds;

namespace LastShell.Simulation.Bot;

/// <summary>
/// Plays the local side of a bot match at a computer opponent's level, only through the touches a person makes:
/// Normal and Easy by the computer opponent's own rules (heal when hurt, one or two random items, fire by the count
/// unless a saw or a glass chosen among several forces the target), Expert by <see cref="ExpertModel"/>. It goes by
/// what a player can know: the counts, the items and lives on the table, and what its own glass showed.
/// </summary>
public sealed class LevelPlayer : Component
{
    /// <summary>Game seconds between two touches of one action.</summary>
    public float ThinkSeconds = 0.4f;
    public BotLevel Level = BotLevel.Normal;

    private References _ref = null!;
    private readonly ExpertModel _expert = new();
    private (int AtCount, bool Live)? _seen;

    /// <summary>The worst time one of the expert's decisions took, in milliseconds.</summary>
    public double SlowestDecisionMilliseconds { get; private set; }

    private Gun Gun => _ref.Gun;
    private GameManager Match => _ref.GameManager;
    private List<ItemPlace> Row => _ref.ItemManager.ItemsPlace0;

    protected override void Start()
    {
        _ref = FindObjectOfType<References>()!;
        if (Level == BotLevel.Expert) ExpertModel.Prepare();
        StartCoroutine(LocalTurn.Play(World, _ref, () => ThinkSeconds, TurnCor));
    }

    private IEnumerator TurnCor()
    {
        _seen = null;
        return Level == BotLevel.Expert ? ExpertTurnCor() : RulesTurnCor();
    }

    private bool MayAct() => LocalTurn.MayAct(_ref);

    /// <summary>The computer opponent's turn rules, played from the local row.</summary>
    private IEnumerator RulesTurnCor()
    {
        bool forceAtThem = false, forceAtSelf = false;
        if (Match.Lives0 <= 7 && Row.FirstOrDefault(p => p.Item is not null && p.ItemType == ItemTypes.Medkit) is { } medkit)
            yield return UseCor(medkit);
        for (int used = 0; used < 2 && MayAct(); used++)
        {
            if (GameRandom.Range(1, 99) > (used == 0 ? 64 : 49) || RandomItem() is not { } place) break;
            // As the computer opponent: an item that is the only one on the row forces nothing.
            bool chosenAmongSeveral = Row.Count(p => p.Item is not null) > 1;
            if (chosenAmongSeveral && place.ItemType == ItemTypes.HandSaw) forceAtThem = true;
            if (chosenAmongSeveral && place.ItemType == ItemTypes.MagnifyingGlass && !(Level == BotLevel.Easy && GameRandom.Range(1, 2) == 1))
            {
                forceAtThem = Gun.Shots.Peek();
                forceAtSelf = !forceAtThem;
            }
            yield return UseCor(place);
        }
        if (!MayAct()) yield break;
        int live = Gun.Shots.Count(s => s);
        bool atThem = (forceAtThem || 2 * live >= Gun.Shots.Count) && !forceAtSelf;
        if (Level == BotLevel.Easy && GameRandom.Range(1, 3) == 1) atThem = GameRandom.Range(1, 2) == 1;
        yield return FireCor(atThem);
    }

    /// <summary>One of the row's items at random, never a Medkit at full lives.</summary>
    private ItemPlace? RandomItem()
    {
        var usable = Row.Where(p => p.Item is not null && (p.ItemType != ItemTypes.Medkit || Match.Lives0 < HealthSystem.MaxLives)).ToList();
        return usable.Count == 0 ? null : usable[GameRandom.Range(0, usable.Count - 1)];
    }

    private IEnumerator ExpertTurnCor()
    {
        while (MayAct())
        {
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            var choice = _expert.Decide(View());
            SlowestDecisionMilliseconds = Math.Max(SlowestDecisionMilliseconds, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            if (choice.Action.Fires || Row.FirstOrDefault(p => p.Item is not null && p.ItemType == choice.Action.ItemType) is not { } place)
            {
                yield return FireCor(choice.Action.AtOpponent);
                yield break;
            }
            if (place.ItemType == ItemTypes.MagnifyingGlass) _seen = (Gun.Shots.Count, Gun.Shots.Peek());
            yield return UseCor(place);
        }
    }

    private PublicState View()
    {
        int live = Gun.Shots.Count(r => r);
        var next = _seen is { } seen && seen.AtCount == Gun.Shots.Count ? (seen.Live ? NextRound.Live : NextRound.Blank) : NextRound.Unknown;
        var me = new SideState(Math.Clamp(Match.Lives0, 1, HealthSystem.MaxLives), Holding(Row), Player.IsCuffed);
        var them = new SideState(Math.Clamp(Match.Lives1, 1, HealthSystem.MaxLives), Holding(_ref.ItemManager.ItemPlace1), Opponent.IsCuffed);
        return new PublicState(live, Gun.Shots.Count - live, me, them, next, !Gun.Barrel.ActiveSelf);
    }

    private static ItemCounts Holding(IEnumerable<ItemPlace> row) =>
        ItemCounts.Count(row.Select(p => p.Item is null ? (int?)null : p.ItemType));

    /// <summary>Selects the item, uses it with a second touch and waits until its effect lets the player act again.</summary>
    private IEnumerator UseCor(ItemPlace place)
    {
        Touch(place.GameObject);
        yield return new WaitForSeconds(ThinkSeconds);
        if (ItemPlace.SelectedItem != place) yield break;
        bool drink = place.ItemType == ItemTypes.EnergyDrink;
        Touch(place.GameObject);
        var effect = place.Effect;
        yield return new WaitForSeconds(ThinkSeconds);
        if (drink && effect is { IsRunning: true }) yield return effect;
        yield return new WaitUntil(() => !GameManager.AwaitAction || Match.FinishedGame);
    }

    private IEnumerator FireCor(bool atThem)
    {
        Touch(Gun.GameObject);
        yield return new WaitForSeconds(ThinkSeconds);
        if (!Gun.SelectedGun) yield break;
        var target = Match.ChooseShoot.GetComponentsInChildren<Choose>(includeInactive: true).First(c => c.choice == !atThem);
        Touch(target.GameObject);
        yield return new WaitUntil(() => !GameManager.IsMyTurn() || !GameManager.AwaitAction || Match.FinishedGame);
    }

    private void Touch(GameObject target) => World.Ui.TouchObject(target);
}
