/*
 * Checks how the bot's level, read from saved preferences, changes its play. `AtBotsTurn` sets up
 * a match with a known magazine, the test fills the bot's row and queues the random draws in the
 * order the bot will take them, and `BotTurn` then starts the turn. `RunUntilBotFires` runs frames
 * until the figure aims and tells at whom. Where a test ends by checking that no draws remain, the
 * bot must have taken the whole script.
 */
using LastShell.Engine.Core;
using LastShell.Engine.Preferences;
using LastShell.Engine.Rendering;
using LastShell.Game.items;
using LastShell.Game.match;
using LastShell.Game.Tests.match;
using LastShell.Game.ui;

namespace LastShell.Game.Tests.items;

public class BotLevelTests
{
    /// <summary>
    /// These constants are queued as draws. The emote's draw comes first in a turn, and then, where
    /// the level asks for it, the one that decides on using items.
    /// </summary>
    private const int NoEmote = 99;
    private const int UseItems = 1;
    private const int NoItems = 99;

    /// <summary>A bot match of this level at the bot's turn, with both rows empty and this magazine.</summary>
    private static MatchHost AtBotsTurn(BotLevel level, params bool[] magazine)
    {
        var preferences = new MemoryPreferencesStore();
        // The level has to be in the store before the match is built on it.
        preferences.SetString(BotLevels.PreferenceKey, level.ToString());
        var match = new MatchHost(MatchKind.Bot, preferences);
        match.OpenWithEmptyRows(true, false, true);
        match.SetMagazine(magazine);
        // Passes the turn without starting the bot, which leaves the test time to fill the row and
        // queue draws before it calls `BotTurn`.
        GameManager.Turn = 1;
        return match;
    }

    private static Animator Figure(MatchHost match) => match.Refs.Opponent.Animator;

    /// <summary>Runs until the bot fires; true when it aims at the player.</summary>
    private static bool RunUntilBotFires(MatchHost match, double maxSeconds = 20)
    {
        // The wait ends when either aim flag is set, not when the shot is over. A bot that never
        // aims fails here by the time limit.
        Assert.True(match.Host.RunUntil(() => Figure(match).GetBool("shoot") || Figure(match).GetBool("shootSelf"), maxSeconds), "the bot did not fire");
        return Figure(match).GetBool("shoot");
    }

    /// <summary>
    /// Letter case is ignored, but an unknown name, a number or an empty string falls back to
    /// Normal. "2" matters because plain enum parsing would accept it.
    /// </summary>
    [Theory]
    [InlineData(null, BotLevel.Normal)]
    [InlineData("Expert", BotLevel.Expert)]
    [InlineData("easy", BotLevel.Easy)]
    [InlineData("Hard", BotLevel.Normal)]
    [InlineData("2", BotLevel.Normal)]
    [InlineData("", BotLevel.Normal)]
    public void The_bot_plays_the_level_kept_in_the_profile_and_normal_without_one_and_its_card_says_which(string? saved, BotLevel expected)
    {
        var preferences = new MemoryPreferencesStore();
        if (saved is not null) preferences.SetString(BotLevels.PreferenceKey, saved);
        using var match = new MatchHost(MatchKind.Bot, preferences);

        Assert.Equal(expected, match.Refs.Bot.Level);
        // The card is read after one frame has run.
        match.Host.Step();
        Assert.Equal(expected.ToString(), match.Host.Find<OpponentLevelLabel>()!.Label.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_expert_looks_when_the_odds_are_even_and_fires_by_what_it_saw_with_normal_timing(bool chamberedLive)
    {
        using var match = AtBotsTurn(BotLevel.Expert, chamberedLive, !chamberedLive);
        // With two lives the player survives a plain live shot but not a sawn one, which makes the
        // saw worth using when the glass shows live.
        match.Manager.Lives0 = 2;
        match.Manager.Lives1 = 1;
        match.SetTheirRow(ItemTypes.MagnifyingGlass, ItemTypes.HandSaw);
        match.Random.Then(NoEmote);
        double start = Time.GameTime;

        match.Refs.Bot.BotTurn();
        // Just past the two seconds at which the glass is used up.
        match.Host.RunFor(2.05);
        Assert.Null(match.Theirs(0).Item);

        // Seen live: the saw takes the player's two lives at once, three seconds later; seen blank: at itself.
        Assert.Equal(chamberedLive, RunUntilBotFires(match));
        // Live: 2 s to the glass, 3 to the saw and 3 to the shot make 8. Blank: the saw is left
        // alone, so 2 and 3 make 5.
        Assert.Equal(chamberedLive ? 8 : 5, Time.GameTime - start, 0.05);
        Assert.Equal(chamberedLive, match.Theirs(1).Item is null);
        // The emote took the one draw queued, so the expert's choices used none.
        Assert.Equal(0, match.Random.Remaining);
    }

    [Fact]
    public void The_expert_waits_for_its_drinks_ejection_before_it_chooses_the_shot()
    {
        // A life each, a blank and then a live: the drink ejects the blank, and the live left is a sure win.
        using var match = AtBotsTurn(BotLevel.Expert, false, true);
        match.Manager.Lives0 = 1;
        match.Manager.Lives1 = 1;
        match.SetTheirRow(ItemTypes.EnergyDrink);
        match.Random.Then(NoEmote);

        match.Refs.Bot.BotTurn();

        Assert.True(RunUntilBotFires(match));
        // The blank has left the magazine by the time the bot aims. Had it chosen before the
        // ejection, the count would still have been one live of two.
        Assert.Equal([true], match.Gun.Shots);
        Assert.True(match.Host.RunUntil(() => match.Manager.FinishedGame, 10));
        Assert.Equal(1, match.Manager.Lives1);
    }

    [Fact]
    public void The_expert_never_fires_at_itself_when_every_round_left_is_live_nor_looks_at_what_the_counts_say()
    {
        // Two live rounds of two: the count settles the shot, so the glass must stay in its place.
        using var match = AtBotsTurn(BotLevel.Expert, true, true);
        match.SetTheirRow(ItemTypes.MagnifyingGlass);
        match.Random.Then(NoEmote);

        match.Refs.Bot.BotTurn();

        Assert.True(RunUntilBotFires(match));
        Assert.Equal(ItemTypes.MagnifyingGlass, match.Theirs(0).ItemType);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_easy_bot_forgets_what_its_glass_showed_when_its_coin_says_so(int coin, bool atPlayer)
    {
        // The glass shows live, but only one round in three is: by the count the bot fires at itself.
        using var match = AtBotsTurn(BotLevel.Easy, true, false, false);
        match.SetTheirRow(ItemTypes.MagnifyingGlass, ItemTypes.Handcuffs);
        const int aimsByTheRounds = 3;
        // In order: no emote, use an item, place 0 (the glass), the memory coin, no further item,
        // and aim by the count. Coin 1 forgets the live round, and one live of three sends the
        // shot at the bot itself; coin 2 remembers it and the shot goes to the player. The aiming
        // draw is taken in both cases, since none may remain.
        match.Random.Then(NoEmote, UseItems, 0, coin, NoItems, aimsByTheRounds);

        match.Refs.Bot.BotTurn();

        Assert.Equal(atPlayer, RunUntilBotFires(match));
        Assert.Equal(0, match.Random.Remaining);
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, 2, false)]
    [InlineData(2, 0, true)]
    public void The_easy_bot_aims_by_a_coin_one_shot_in_three(int careless, int coin, bool atPlayer)
    {
        // Two live rounds of three: by the count, at the player.
        using var match = AtBotsTurn(BotLevel.Easy, true, true, false);
        match.Random.Then(NoEmote, NoItems, careless);
        // The coin is drawn only after a careless 1, where 1 means the player and 2 the bot
        // itself. For a careless 2 nothing may be queued, as a leftover draw would fail the last
        // check; the 0 in that case is unused.
        if (careless == 1) match.Random.Then(coin);

        match.Refs.Bot.BotTurn();

        Assert.Equal(atPlayer, RunUntilBotFires(match));
        Assert.Equal(0, match.Random.Remaining);
    }
}
