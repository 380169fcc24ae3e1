using LastShell.Game.match;
using LastShell.Game.odds;
using LastShell.Game.online;

namespace LastShell.Game.items;

/// <summary>
/// The computer opponent of a bot match: it fills its row after every load and, on its turn, may show an emote,
/// heals when hurt, may use one or two items, then fires at the player or at itself. That is its Normal level; Easy
/// makes mistakes in it, Expert plays the odds instead.
/// </summary>
public sealed partial class Bot : Component
{
    /// <summary>The computer opponent's player id in the commands it would have sent.</summary>
    public const string PlayerId = "bot";

    private const float EmoteSeconds = 2f;
    private const float ItemSeconds = 3f;

    public References Ref = null!;
    public bool forceShoot;
    public bool forceShootHimself;
    private BotLevel _level = BotLevel.Normal;

    /// <summary>Rounds the magazine will hold once the ejections of this turn's Energy drinks are done; null outside the bot's item use.</summary>
    private int? _roundsAfterEjections;

    private readonly List<Coroutine> _drinks = new();

    /// <summary>The bot has fired and the shot sequence has not ended; item effects then leave the player's gun and items held.</summary>
    public bool ShotUnderWay { get; private set; }

    private List<ItemPlace> Row => Ref.ItemManager.ItemPlace1;
    private Queue<bool> Shots => Ref.Gun.Shots;

    private static bool IsBotsTurn() => !GameManager.IsMyTurn();

    public BotLevel Level
    {
        get => _level;
        set
        {
            _level = value;
            // The expert's tables are filled, and its model made, before play, not in its first turn; the other
            // levels never make the model (its position tables take 3 MB).
            if (value != BotLevel.Expert) return;
            ExpertModel.Prepare();
            _expert ??= new ExpertModel();
        }
    }

    protected override void Awake() => Level = BotLevels.Saved();

    /// <summary>Deals up to <paramref name="cnt"/> items into free places of the bot's row, then starts its turn if it is one.</summary>
    public void PlaceItems(int cnt)
    {
        for (int i = 0; i < cnt && ItemSpotsLeft() > 0; i++)
        {
            int type = GameRandom.Range(0, Ref.ItemManager.Items.Count - 1);
            int place;
            do place = GameRandom.Range(0, Row.Count - 1);
            while (Row[place].Item is not null);
            Ref.ItemManager.PutItem(Row[place], type);
            Send(RoomCommand.ForGetItem(PlayerId, type, Row[place].Index));
        }
        Send(RoomCommand.ForFinishedGettingItems(PlayerId));
        BotTurn();
    }

    public void BotTurn()
    {
        if (!IsBotsTurn()) return;
        Log.Error(MatchLog.BotTurn);
        StartCoroutine(BotTurnCor());
    }

    private IEnumerator BotTurnCor()
    {
        yield return new WaitUntil(() => ItemManager.FinishedPlacingItems);
        var bubble = Ref.Emote;
        if (GameRandom.Range(1, 99) <= 49)
        {
            int emote = GameRandom.Range(0, bubble.Emotes.Count - 1);
            Send(RoomCommand.ForEmote(PlayerId, emote));
            bubble.ShowEmote(emote);
        }
        yield return new WaitForSeconds(EmoteSeconds);
        if (Level == BotLevel.Expert)
        {
            yield return ExpertTurnCor();
            yield break;
        }
        forceShoot = false;
        forceShootHimself = false;
        _roundsAfterEjections = Shots.Count;
        _drinks.Clear();

        if (Ref.GameManager.Lives1 <= 7 && Row.FirstOrDefault(p => p.Item is not null && p.ItemType == ItemTypes.Medkit) is { } medkit)
        {
            medkit.UseItem(false, true);
            yield return new WaitForSeconds(ItemSeconds);
        }
        if (GameRandom.Range(1, 99) <= 64 && ItemSpotsLeft() < Row.Count)
        {
            UseRandomItem();
            if (MagazineRunsOut()) yield break;
            yield return new WaitForSeconds(ItemSeconds);
            if (GameRandom.Range(1, 99) <= 49)
            {
                UseRandomItem();
                if (MagazineRunsOut()) yield break;
            }
            yield return new WaitForSeconds(ItemSeconds);
        }

        // A drink still ejecting would take the chambered round from under the shot.
        foreach (var drink in _drinks)
            if (drink.IsRunning) yield return drink;
        bool atPlayer = AimsCarelessly((forceShoot || GetShootState()) && !forceShootHimself);
        _roundsAfterEjections = null;
        yield return FireCor(atPlayer);
    }

    private IEnumerator FireCor(bool atPlayer)
    {
        ShotUnderWay = true;
        Send(RoomCommand.ForShoot(PlayerId, !atPlayer));
        Ref.GameManager.Shoot(atPlayer, false, cameFromServer: true);
        yield return new WaitUntil(() => !GameManager.AwaitAction);
        ShotUnderWay = false;
    }

    /// <summary>
    /// An Energy drink of this turn takes the last round: the turn ends unfired, and the reload that follows the
    /// drink deals anew and starts the bot's turn again.
    /// </summary>
    private bool MagazineRunsOut()
    {
        if (_roundsAfterEjections > 0) return false;
        Log.Info("bot turn ends: its drink empties the magazine");
        _roundsAfterEjections = null;
        return true;
    }

    /// <summary>The rounds still to be fired, without those this turn's drinks are about to eject.</summary>
    private IEnumerable<bool> RoundsAhead()
    {
        int ejecting = _roundsAfterEjections is { } after ? Math.Clamp(Shots.Count - after, 0, Shots.Count) : 0;
        return Shots.Skip(ejecting);
    }

    /// <summary>Chooses one of the bot's items and uses it; a Hand Saw or a Magnifying glass chosen among several forces the target.</summary>
    public void UseRandomItem()
    {
        Log.Info($"{ItemSpotsLeft()} {Ref.ItemManager.Items.Count}");
        if (ItemSpotsLeft() == Row.Count) return;
        int lives = Ref.GameManager.Lives1;
        if (OnlyHasMedkit() && lives == HealthSystem.MaxLives) return;
        int only = OnlyHasOneItem();
        if (only != -1)
        {
            Use(Row[only]);
            return;
        }
        int position;
        do position = GameRandom.Range(0, Row.Count - 1);
        while (Row[position].Item is null || (lives == HealthSystem.MaxLives && Row[position].ItemType == ItemTypes.Medkit));
        var place = Row[position];
        if (place.ItemType == ItemTypes.HandSaw) forceShoot = true;
        if (place.ItemType == ItemTypes.MagnifyingGlass && !IgnoresWhatItSaw())
        {
            foreach (bool front in RoundsAhead().Take(1))
            {
                forceShoot = front;
                forceShootHimself = !front;
            }
        }
        Log.Info($"BOT USES: {position}, {place.ItemType}");
        Use(place);
    }

    private void Use(ItemPlace place)
    {
        bool drink = place.ItemType == ItemTypes.EnergyDrink;
        bool ejects = drink && RoundsAhead().Any();
        place.UseItem(false, true);
        if (!drink || place.Effect is not { } routine) return;
        _drinks.Add(routine);
        if (ejects) _roundsAfterEjections--;
    }

    private static void Send(RoomCommand command) => MatchEvents.Raise(new MatchCommand(command, MatchSide.Opponent));

    public int ItemSpotsLeft() => Row.Count(p => p.Item is null);

    /// <summary>No place holds anything but a Medkit (also true for an empty row).</summary>
    public bool OnlyHasMedkit() => Row.All(p => p.Item is null || p.ItemType == ItemTypes.Medkit);

    /// <summary>The position of the one occupied place, or -1 when the row holds no item or several.</summary>
    public int OnlyHasOneItem()
    {
        int found = -1, count = 0;
        for (int i = 0; i < Row.Count; i++)
        {
            if (Row[i].Item is null) continue;
            count++;
            found = i;
        }
        return count == 1 ? found : -1;
    }

    /// <summary>Fire at the player when at least half of the rounds left are live; an empty magazine gives false.</summary>
    public bool GetShootState()
    {
        var rounds = RoundsAhead().ToList();
        return rounds.Count > 0 && 2 * rounds.Count(r => r) >= rounds.Count;
    }
}
