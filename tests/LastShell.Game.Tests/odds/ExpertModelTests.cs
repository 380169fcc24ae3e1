using LastShell.Game.items;
using LastShell.Game.odds;

namespace LastShell.Game.Tests.odds;

public class ExpertModelTests
{
    private static readonly BotAction AtThem = BotAction.Fire(atOpponent: true);
    private static readonly BotAction AtSelf = BotAction.Fire(atOpponent: false);
    private static BotAction Use(int type) => BotAction.Use(type);

    private static ItemCounts Holding(params int[] types) => ItemCounts.Count(types.Select(t => (int?)t));

    private static PublicState State(int live, int blank, int myLives = 4, int theirLives = 4, int[]? mine = null,
        NextRound next = NextRound.Unknown, bool theyAreCuffed = false, bool sawed = false) =>
        new(live, blank, new SideState(myLives, Holding(mine ?? [])), new SideState(theirLives, ItemCounts.None, theyAreCuffed), next, sawed);

    public static TheoryData<string, PublicState, BotAction> Positions => new()
    {
        // Only live rounds left: never at itself, and no glass to learn what the counts already say.
        { "only live rounds", State(2, 0), AtThem },
        { "only live rounds, a glass in hand", State(2, 0, mine: [ItemTypes.MagnifyingGlass]), AtThem },
        { "the glass showed live among blanks", State(1, 3, next: NextRound.Live), AtThem },
        { "only blanks: at itself, keeping the turn", State(0, 2), AtSelf },
        { "the glass showed blank among lives", State(3, 1, next: NextRound.Blank), AtSelf },
        // The glass when what it shows would change the shot.
        { "even odds and a glass", State(1, 1, mine: [ItemTypes.MagnifyingGlass]), Use(ItemTypes.MagnifyingGlass) },
        { "even odds, glass and saw: look first", State(2, 2, mine: [ItemTypes.HandSaw, ItemTypes.MagnifyingGlass]), Use(ItemTypes.MagnifyingGlass) },
        // The saw only when the round is likely live.
        { "saw, only live rounds", State(2, 0, mine: [ItemTypes.HandSaw]), Use(ItemTypes.HandSaw) },
        { "saw, the glass showed live", State(1, 2, next: NextRound.Live, mine: [ItemTypes.HandSaw]), Use(ItemTypes.HandSaw) },
        { "saw, the glass showed blank", State(2, 1, next: NextRound.Blank, mine: [ItemTypes.HandSaw]), AtSelf },
        { "sawn off already, only live", State(1, 0, sawed: true, mine: [ItemTypes.HandSaw]), AtThem },
        // Cuffs before a likely blank: at the other side, keeping the turn whatever the round.
        { "cuffs, a likely blank, a life each", State(2, 4, myLives: 1, theirLives: 1, mine: [ItemTypes.Handcuffs]), Use(ItemTypes.Handcuffs) },
        { "cuffs on, a likely blank, a life each", State(2, 3, myLives: 1, theirLives: 1, theyAreCuffed: true), AtThem },
        { "cuffs, the glass showed blank", State(1, 2, next: NextRound.Blank, mine: [ItemTypes.Handcuffs]), AtSelf },
        // A Medkit whenever a life is missing, and never at full lives.
        { "hurt with a medkit", State(1, 1, myLives: 5, mine: [ItemTypes.Medkit, ItemTypes.MagnifyingGlass]), Use(ItemTypes.Medkit) },
        { "full lives with a medkit", State(0, 1, myLives: 8, mine: [ItemTypes.Medkit]), AtSelf },
        // One life each, one live and one blank: the drink makes a sure win of half the cases.
        { "last life, even odds, a drink", State(1, 1, myLives: 1, theirLives: 1, mine: [ItemTypes.EnergyDrink]), Use(ItemTypes.EnergyDrink) },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void The_expert_takes_the_best_action_of_known_positions(string name, PublicState state, BotAction expected)
    {
        var choice = new ExpertModel().Decide(state);
        Assert.True(expected == choice.Action, $"{name}: {choice.Action} (chance {choice.Chance:0.000}), expected {expected}");
    }

    public static TheoryData<string, PublicState, BotAction> Mistakes => new()
    {
        { "a saw on a likely blank", State(1, 3, mine: [ItemTypes.HandSaw]), Use(ItemTypes.HandSaw) },
        { "a saw on a likely blank, a life each", State(1, 5, myLives: 1, theirLives: 1, mine: [ItemTypes.HandSaw]), Use(ItemTypes.HandSaw) },
        { "cuffs on a cuffed side", State(1, 2, theyAreCuffed: true, mine: [ItemTypes.Handcuffs]), Use(ItemTypes.Handcuffs) },
        { "a glass on a known round", State(1, 2, next: NextRound.Blank, mine: [ItemTypes.MagnifyingGlass]), Use(ItemTypes.MagnifyingGlass) },
        { "a drink on a known live round with one life left to take", State(1, 1, theirLives: 1, next: NextRound.Live, mine: [ItemTypes.EnergyDrink]), Use(ItemTypes.EnergyDrink) },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void The_expert_avoids_wasteful_actions(string name, PublicState state, BotAction avoided)
    {
        Assert.True(avoided != new ExpertModel().Decide(state).Action, name);
    }

    [Fact]
    public void Chances_are_exact_on_small_positions()
    {
        var model = new ExpertModel();
        // One live, one blank, a life each: half the time the first shot decides for the mover.
        var even = model.Decide(State(1, 1, myLives: 1, theirLives: 1));
        Assert.True(even.Exact);
        Assert.Equal(0.5, even.Chance, 9);
        // With a glass the mover always wins: live at them, blank at itself and then the live at them.
        Assert.Equal(1.0, model.Decide(State(1, 1, myLives: 1, theirLives: 1, mine: [ItemTypes.MagnifyingGlass])).Chance, 9);
        // A sure live round with a saw takes the last two lives.
        Assert.Equal(1.0, model.Decide(State(1, 0, theirLives: 2, mine: [ItemTypes.HandSaw])).Chance, 9);
    }

    [Fact]
    public void A_position_too_big_for_the_budget_is_searched_fewer_rounds_ahead()
    {
        int[] many = [ItemTypes.HandSaw, ItemTypes.HandSaw, ItemTypes.MagnifyingGlass, ItemTypes.MagnifyingGlass,
            ItemTypes.EnergyDrink, ItemTypes.EnergyDrink, ItemTypes.Handcuffs, ItemTypes.Handcuffs];
        var state = new PublicState(4, 4, new SideState(6, Holding(many)), new SideState(6, Holding(many)));

        var bounded = new ExpertModel(positionBudget: 2_000).Decide(state);
        var full = new ExpertModel(positionBudget: 5_000_000).Decide(state);

        Assert.False(bounded.Exact);
        Assert.InRange(bounded.RoundsAhead, 1, 7);
        Assert.InRange(bounded.Positions, 1, 2_000);
        Assert.True(full.Exact);
        Assert.Equal(8, full.RoundsAhead);
    }

    [Fact]
    public void The_model_counts_lives_and_loads_as_the_match_does()
    {
        Assert.Equal(LastShell.Game.match.HealthSystem.MaxLives, SideState.MaxLives);
        var loads = LoadOdds.Counts();
        Assert.Equal(1.0, loads.Sum(l => l.Chance), 9);
        // The loader's rule makes the third round live when the first two were blank: no load is all blank.
        Assert.DoesNotContain(loads, l => l.Live == 0);
        Assert.All(loads, l => Assert.InRange(l.Live + l.Blank, LoadOdds.MinRounds, LoadOdds.MaxRounds));
    }

    [Theory]
    [InlineData(0, 0, 4, 4)]
    [InlineData(9, 0, 4, 4)]
    [InlineData(1, 1, 0, 4)]
    [InlineData(1, 1, 4, 9)]
    public void Positions_outside_the_game_are_refused(int live, int blank, int myLives, int theirLives)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new ExpertModel().Decide(State(live, blank, myLives, theirLives)));
    }
}
