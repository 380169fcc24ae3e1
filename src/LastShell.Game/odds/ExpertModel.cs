using LastShell.Game.items;

namespace LastShell.Game.odds;

/// <summary>
/// The expert opponent's choices: an expectimax over what both sides know. Chance nodes draw the chambered round from
/// the live and blank counts; at each turn the side to move takes its best line (the other side is assumed to play
/// as well), until the magazine is spent, where <see cref="BareOdds"/> values the match from the lives left. Items
/// kept for the next load are given no worth: valued at what they add over a fresh load, they made the search hoard
/// them, and a full row of four takes no new items (measured: the expert won fewer matches the more they were worth).
/// Positions are memoized; a search that would visit more than the position budget looks fewer rounds ahead instead
/// (iterative deepening, the deepest search that fits is used), so a decision never outgrows a frame.
/// </summary>
/// <remarks>
/// A turn is searched in a canonical form that loses nothing: Medkits are used at once whenever a life is missing
/// (a life now is never worth less than a life later), Hand Saw and Handcuffs are used just before the shot they serve
/// (then the most is known), so the choices are a sequence of Magnifying glasses and Energy drinks and then one shot,
/// with or without saw and cuffs. Nobody is ever cuffed at its own turn: the cuffs are spent as the turn would come.
/// A model keeps exact values between its decisions; each player has its own, on one thread.
/// </remarks>
public sealed class ExpertModel
{
    public const int DefaultPositionBudget = 4_000;
    private const double Tie = 1e-9;
    private const int KeptExactPositions = 100_000;

    private static bool _prepared;
    private readonly int _budget;
    // Exact values hold for good, so they are kept from one decision to the next; bounded ones depend on the depth.
    private readonly Dictionary<ulong, double> _exact;
    private readonly Dictionary<ulong, double> _bounded;
    private Dictionary<ulong, double> _memo;
    private int _floor;
    private int _visited;
    private int _allowed;
    private bool _overBudget;

    public ExpertModel(int positionBudget = DefaultPositionBudget)
    {
        // One round ahead takes a few dozen positions; a smaller budget could not decide at all.
        ArgumentOutOfRangeException.ThrowIfLessThan(positionBudget, 500);
        _budget = positionBudget;
        // Sized for a whole search up front: growing a table mid-search costs more than the search.
        int search = Math.Min(positionBudget, KeptExactPositions);
        _exact = new Dictionary<ulong, double>(KeptExactPositions + search);
        _bounded = new Dictionary<ulong, double>(search);
        _memo = _exact;
    }

    /// <summary>Fills the tables and compiles the search, so that the first decision of a match costs no more than any other.</summary>
    public static void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        var items = new ItemCounts(Medkits: 0, Saws: 1, Glasses: 1, Drinks: 1, Cuffs: 1);
        new ExpertModel(2_000).Decide(new PublicState(2, 2, new SideState(6, items), new SideState(6, items)));
    }

    public ExpertChoice Decide(PublicState state)
    {
        if (state.Rounds is <= 0 or > LoadOdds.MaxRounds) throw new ArgumentOutOfRangeException(nameof(state), "no round to decide on");
        if (state.Me.Lives is <= 0 or > SideState.MaxLives || state.Them.Lives is <= 0 or > SideState.MaxLives)
            throw new ArgumentOutOfRangeException(nameof(state), "lives out of range");
        if (state.Me.Lives < SideState.MaxLives && state.Me.Items.Medkits > 0)
            return new ExpertChoice(BotAction.Use(ItemTypes.Medkit), double.NaN, true, 0, 0);
        if (_exact.Count > KeptExactPositions) _exact.Clear();

        var root = Position.From(state).Healed();
        ExpertChoice? best = null;
        int total = 0, lastCost = 0;
        double growth = 8;
        for (int ahead = 1; ahead <= root.Rounds; ahead++)
        {
            // A search that would likely not fit is not started: its cost grows by about the same factor each round.
            if (best is not null && total + lastCost * growth > _budget) break;
            _floor = root.Rounds - ahead;
            _memo = _floor == 0 ? _exact : _bounded;
            _bounded.Clear();
            _visited = 0;
            _allowed = _budget - total;
            _overBudget = false;
            var (move, chance) = BestMove(root);
            total += _visited;
            if (_overBudget) break;
            if (lastCost > 0) growth = Math.Max(1, (double)_visited / lastCost);
            lastCost = Math.Max(_visited, 1);
            best = new ExpertChoice(FirstStep(move), chance, _floor == 0, ahead, total);
        }
        _bounded.Clear();
        return best ?? throw new InvalidOperationException("position budget too small for one round ahead");
    }

    private static BotAction FirstStep(Move move) => move.Kind switch
    {
        MoveKind.Glass => BotAction.Use(ItemTypes.MagnifyingGlass),
        MoveKind.Drink => BotAction.Use(ItemTypes.EnergyDrink),
        _ when move.Saw => BotAction.Use(ItemTypes.HandSaw),
        _ when move.Cuff => BotAction.Use(ItemTypes.Handcuffs),
        _ => BotAction.Fire(move.AtThem),
    };

    private (Move Move, double Chance) BestMove(Position p)
    {
        var best = (Move: default(Move), Chance: double.NegativeInfinity);
        foreach (var move in AllMoves)
        {
            if (!IsOpen(p, move)) continue;
            double chance = Value(p, move);
            if (chance > best.Chance + Tie) best = (move, chance);
        }
        return best;
    }

    private enum MoveKind
    {
        Fire,
        Glass,
        Drink,
    }

    private readonly record struct Move(MoveKind Kind, bool AtThem = false, bool Saw = false, bool Cuff = false);

    /// <summary>Every kind of move, those spending fewer items first, so that a tie keeps the items.</summary>
    private static readonly Move[] AllMoves =
    [
        new(MoveKind.Fire, AtThem: true),
        new(MoveKind.Fire, AtThem: false),
        new(MoveKind.Fire, AtThem: true, Cuff: true),
        new(MoveKind.Fire, AtThem: false, Cuff: true),
        new(MoveKind.Fire, AtThem: true, Saw: true),
        new(MoveKind.Fire, AtThem: true, Saw: true, Cuff: true),
        new(MoveKind.Glass),
        new(MoveKind.Drink),
    ];

    private static bool IsOpen(in Position p, in Move move) => move.Kind switch
    {
        MoveKind.Glass => p.Mine.Glasses > 0 && p.Next == NextRound.Unknown,
        MoveKind.Drink => p.Mine.Drinks > 0,
        _ => (!move.Cuff || (p.Mine.Cuffs > 0 && !p.TheirCuffed)) && (!move.Saw || (p.Mine.Saws > 0 && !p.Sawed)),
    };

    /// <summary>The mover's chance of winning from a healed position.</summary>
    private double Value(in Position p)
    {
        if (p.Rounds <= _floor) return BareOdds.Chance(p.Live, p.Blank, p.Next, p.MyLives, p.TheirLives);
        ulong key = p.Key();
        if (_memo.TryGetValue(key, out double known)) return known;
        if (_overBudget) return 0;
        if (++_visited > _allowed)
        {
            _overBudget = true;
            return 0;
        }
        double best = double.NegativeInfinity;
        foreach (var move in AllMoves)
            if (IsOpen(p, move)) best = Math.Max(best, Value(p, move));
        // A search cut short leaves no value behind.
        if (_overBudget) return 0;
        _memo[key] = best;
        return best;
    }

    private double Value(in Position p, in Move move)
    {
        double live = p.LiveChance;
        double chance = 0;
        switch (move.Kind)
        {
            case MoveKind.Glass:
            {
                var looked = p with { Mine = p.Mine.Without(ItemTypes.MagnifyingGlass) };
                if (live > 0) chance += live * Value(looked with { Next = NextRound.Live });
                if (live < 1) chance += (1 - live) * Value(looked with { Next = NextRound.Blank });
                return chance;
            }
            case MoveKind.Drink:
            {
                var drunk = p with { Mine = p.Mine.Without(ItemTypes.EnergyDrink), Next = NextRound.Unknown };
                if (live > 0) chance += live * SameMover(drunk with { Live = p.Live - 1 });
                if (live < 1) chance += (1 - live) * SameMover(drunk with { Blank = p.Blank - 1 });
                return chance;
            }
        }
        var mine = p.Mine;
        if (move.Saw) mine = mine.Without(ItemTypes.HandSaw);
        if (move.Cuff) mine = mine.Without(ItemTypes.Handcuffs);
        bool cuffed = p.TheirCuffed || move.Cuff;
        int damage = p.Sawed || move.Saw ? 2 : 1;
        var fired = p with { Mine = mine, Next = NextRound.Unknown, Sawed = false, TheirCuffed = false };
        if (live > 0)
        {
            var after = fired with { Live = p.Live - 1 };
            double hit = move.AtThem
                ? (p.TheirLives <= damage ? 1 : Handover(after with { TheirLives = p.TheirLives - damage }, cuffed))
                : (p.MyLives <= damage ? 0 : Handover(after with { MyLives = p.MyLives - damage }, cuffed));
            chance += live * hit;
        }
        if (live < 1)
        {
            var after = fired with { Blank = p.Blank - 1 };
            double miss = move.AtThem ? Handover(after, cuffed) : SameMover(after with { TheirCuffed = cuffed });
            chance += (1 - live) * miss;
        }
        return chance;
    }

    /// <summary>After a shot: the mover goes on when the other side is cuffed (the cuffs are spent), else the turn passes.</summary>
    private double Handover(in Position after, bool cuffed) => cuffed ? SameMover(after) : 1 - SameMover(after.Swapped());

    private double SameMover(in Position p) =>
        p.Rounds == 0 ? BareOdds.AfterReload(p.MyLives, p.TheirLives) : Value(p.Healed());

    /// <summary>A position from the mover's side; the mover is never cuffed.</summary>
    private readonly record struct Position(
        int Live, int Blank, NextRound Next, bool Sawed, int MyLives, int TheirLives, ItemCounts Mine, ItemCounts Theirs, bool TheirCuffed)
    {
        public int Rounds => Live + Blank;

        public double LiveChance => Next switch
        {
            NextRound.Live => 1,
            NextRound.Blank => 0,
            _ => (double)Live / Rounds,
        };

        public static Position From(PublicState s) =>
            new(s.Live, s.Blank, s.Next, s.Sawed, s.Me.Lives, s.Them.Lives, s.Me.Items, s.Them.Items, s.Them.Cuffed);

        /// <summary>The other side to move; nobody is cuffed at its own turn.</summary>
        public Position Swapped() => this with { MyLives = TheirLives, TheirLives = MyLives, Mine = Theirs, Theirs = Mine, TheirCuffed = false };

        /// <summary>The mover's Medkits used while a life is missing; a round the counts decide is known.</summary>
        public Position Healed()
        {
            int heal = Math.Min(Mine.Medkits, SideState.MaxLives - MyLives);
            var next = Live == 0 ? NextRound.Blank : Blank == 0 ? NextRound.Live : Next;
            return heal <= 0 && next == Next ? this : this with { MyLives = MyLives + heal, Mine = Mine with { Medkits = Mine.Medkits - Math.Max(heal, 0) }, Next = next };
        }

        /// <summary>
        /// The memo key. Items beyond the rounds left count as no more than there are rounds: within a magazine each
        /// Hand Saw, glass, drink or cuffs serves one round at most, and what is left at its end is not valued.
        /// </summary>
        public ulong Key()
        {
            ulong key = Bits(Live) | Bits(Blank) << 4 | Bits((int)Next) << 8 | Bits(Sawed ? 1 : 0) << 10 | Bits(TheirCuffed ? 1 : 0) << 11
                | Bits(MyLives) << 12 | Bits(TheirLives) << 16;
            return key | Pack(Mine, Rounds) << 20 | Pack(Theirs, Rounds) << 40;
        }

        private static ulong Pack(ItemCounts items, int rounds) =>
            Bits(Math.Min(items.Medkits, 15)) | Bits(Math.Min(items.Saws, rounds)) << 4 | Bits(Math.Min(items.Glasses, rounds)) << 8
            | Bits(Math.Min(items.Drinks, rounds)) << 12 | Bits(Math.Min(items.Cuffs, rounds)) << 16;

        private static ulong Bits(int value) => (uint)value;
    }
}
