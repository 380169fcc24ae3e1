/*
 * Plays the bot's turns in a real match with fixed magazines, item rows and random draws, and
 * checks what it uses, whom it fires at and when. `AtBotsTurn` prepares the match, the test queues
 * draws in the order the bot takes them, and `BotTurn` starts the turn. `RunUntilBotFires` then
 * runs frames until the bot aims. Several tests also check static match state, such as whose turn
 * it is and whether the player is still held.
 */
using LastShell.Engine.Core;
using LastShell.Engine.Rendering;
using LastShell.Game.items;
using LastShell.Game.match;
using LastShell.Game.Tests.match;

namespace LastShell.Game.Tests.items;

public class BotTests
{
    /// <summary>
    /// One frame in seconds, used to stop just before and just after a timed step.
    /// </summary>
    private const double Frame = 1.0 / 60;
    /// <summary>
    /// Values for the scripted draws: the emote's comes first, then one before each item the bot
    /// might use, until `NoItems` ends the choosing.
    /// </summary>
    private const int NoEmote = 99;
    private const int UseItems = 1;
    private const int NoItems = 99;

    /// <summary>A bot match at the bot's turn, with both rows empty and this magazine.</summary>
    private static MatchHost AtBotsTurn(params bool[] magazine)
    {
        var match = new MatchHost(MatchKind.Bot);
        match.OpenWithEmptyRows(true, false, true);
        match.SetMagazine(magazine);
        // Set by hand after the opening, so the bot does nothing until a test calls `BotTurn`.
        GameManager.Turn = 1;
        return match;
    }

    private static Animator Figure(MatchHost match) => match.Refs.Opponent.Animator;

    /// <summary>Runs until the bot fires; true when it aims at the player.</summary>
    private static bool RunUntilBotFires(MatchHost match, double maxSeconds = 15)
    {
        // Stops as soon as an aim flag is raised, while the shot itself is still to come.
        Assert.True(match.Host.RunUntil(() => Figure(match).GetBool("shoot") || Figure(match).GetBool("shootSelf"), maxSeconds), "the bot did not fire");
        return Figure(match).GetBool("shoot");
    }

    /// <summary>
    /// With several items a place is drawn after `UseItems`, hence the 0; a lone item is used
    /// without that draw and does not steer the shot. So the lone glass sees live, yet one live of
    /// three still sends the shot at the bot itself. Among two, the same glass forces the player as
    /// target, and seeing blank it forces the bot itself against two live of three. Without items,
    /// an even count goes at the player.
    /// </summary>
    public static TheoryData<string, int[], int[], bool[], bool> Choices => new()
    {
        // case, the bot's row, draws after the emote's, magazine, fires at the player
        { "a lone glass seeing live: by the count", [ItemTypes.MagnifyingGlass], [UseItems, NoItems], [true, false, false], false },
        { "a glass among two seeing live", [ItemTypes.MagnifyingGlass, ItemTypes.Handcuffs], [UseItems, 0, NoItems], [true, false, false], true },
        { "a glass among two seeing blank", [ItemTypes.MagnifyingGlass, ItemTypes.Handcuffs], [UseItems, 0, NoItems], [false, true, true], false },
        { "a lone saw: by the count", [ItemTypes.HandSaw], [UseItems, NoItems], [false, false, true], false },
        { "a saw among two", [ItemTypes.HandSaw, ItemTypes.Handcuffs], [UseItems, 0, NoItems], [false, false, true], true },
        { "no items, two live of four", [], [NoItems], [true, true, false, false], true },
        { "no items, one live of three", [], [NoItems], [false, true, false], false },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_bot_fires_by_the_live_rounds_left_unless_an_item_chosen_among_several_forces_the_target(
        string name, int[] row, int[] draws, bool[] magazine, bool atPlayer)
    {
        using var match = AtBotsTurn(magazine);
        match.SetTheirRow(row);
        // The emote's draw is put in front here, which is why the cases leave it out.
        match.Random.Then(NoEmote).Then(draws);

        match.Refs.Bot.BotTurn();

        Assert.True(match.Host.Logged("BOT TURN"));
        Assert.Equal(atPlayer, RunUntilBotFires(match));
        // Anything left over would mean that the bot made fewer choices than the case describes.
        Assert.Equal(0, match.Random.Remaining);
        Assert.True(row.Length == 0 || match.Theirs(0).Item is null, name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hurt_the_bot_uses_a_medkit_two_seconds_into_its_turn_and_fires_three_seconds_later(bool emote)
    {
        using var match = AtBotsTurn(true, false);
        // One below the full 8, so a medkit can be used.
        match.Refs.GameManager.Lives1 = 7;
        match.SetTheirRow(ItemTypes.Handcuffs, ItemTypes.Medkit);
        // An emote takes two draws, its absence one. The medkit needs no draw, so `NoItems`
        // already answers for what follows it.
        match.Random.Then(emote ? [1, 4] : [NoEmote]).Then(NoItems);
        double start = Time.GameTime;

        match.Refs.Bot.BotTurn();
        match.Host.Step();
        Assert.Equal(emote, match.Refs.Emote.EmoteHolder.ActiveSelf);
        // With the step above this makes exactly 2 s, and the medkit must still be unused; the
        // next frame uses it.
        match.Host.RunFor(2 - Frame);
        Assert.Equal(7, match.Refs.GameManager.Lives1);
        match.Host.RunFor(Frame);
        Assert.Equal(8, match.Refs.GameManager.Lives1);
        Assert.Null(match.Theirs(1).Item);
        Assert.True(Figure(match).GetBool("smoke"));
        RunUntilBotFires(match);

        // The medkit comes at 2 s plus a frame and the shot 3 s later. The same figure holds with
        // and without an emote, so an emote delays nothing.
        Assert.Equal(5 + Frame, Time.GameTime - start, 0.02);
        Assert.Equal(ItemTypes.Handcuffs, match.Theirs(0).ItemType);
    }

    [Fact]
    public void At_full_lives_the_bot_never_chooses_a_medkit()
    {
        using var match = AtBotsTurn(true, false);
        var bot = match.Refs.Bot;
        match.SetTheirRow(ItemTypes.Medkit, ItemTypes.Medkit);

        // No draws are queued and no item is used: with medkits alone there is nothing to choose
        // from.
        bot.UseRandomItem();
        Assert.Equal(2, match.Items().ItemPlace1.Count(p => p.Item is not null));

        match.SetTheirRow(ItemTypes.Medkit, ItemTypes.Handcuffs, ItemTypes.Medkit);
        // The draws 0, 2 and 2 fall on medkits and are drawn again; 1 is the handcuffs. The
        // emptied place then reads as type -1.
        match.Random.Then(0, 2, 2, 1);
        bot.UseRandomItem();

        Assert.Equal([ItemTypes.Medkit, -1, ItemTypes.Medkit], match.Items().ItemPlace1.Take(3).Select(p => p.ItemType));
        Assert.True(match.Host.Logged("BOT USES: 1, 4"));
        Assert.Equal(0, match.Random.Remaining);
    }

    [Fact]
    public void The_player_stays_held_until_the_bots_shot_has_ended_though_its_medkit_ends_during_the_shot()
    {
        using var match = AtBotsTurn(true, false);
        match.Refs.GameManager.Lives1 = 7;
        match.SetTheirRow(ItemTypes.Medkit);
        match.Random.Then(NoEmote, NoItems);
        match.Refs.Bot.BotTurn();
        Assert.True(RunUntilBotFires(match));

        // The medkit, used 2 s into the turn, ends 4 s later: 1 s into the shot, on the player's turn.
        match.Host.RunFor(1.2);
        // The turn has already passed to the player, so the hold alone is what makes the touch on
        // the gun fail.
        Assert.True(GameManager.IsMyTurn());
        Assert.True(GameManager.AwaitAction);
        match.Host.Touch(match.Gun.GameObject);
        Assert.False(Gun.SelectedGun);

        match.RunUntilActionEnds();
        Assert.Equal(7, match.Manager.Lives0);
        // The same touch works once the action has ended, which shows that the hold was released
        // and not just ignored.
        match.Host.Touch(match.Gun.GameObject);
        Assert.True(Gun.SelectedGun);
        Assert.False(match.Refs.Bot.ShotUnderWay);
    }

    [Fact]
    public void A_drink_on_the_last_round_ends_the_bots_turn_and_it_plays_again_on_the_new_load_after_the_dealing()
    {
        using var match = AtBotsTurn(true);
        match.SetTheirRow(ItemTypes.EnergyDrink);
        // After the bot's own two draws come those of the reload, which load blank, live, blank.
        match.Random.Then(NoEmote, UseItems).Then(MatchHost.LoadDraws(false, true, false));
        match.Refs.Bot.BotTurn();

        Assert.True(match.Host.RunUntil(() => match.Gun.Rounds[0].ActiveSelf, 8), "no reload");
        Assert.Equal("010", string.Concat(match.Gun.Shots.Select(s => s ? '1' : '0')));
        // The drink removed the last round, so the bot must not have aimed before the new load.
        Assert.False(Figure(match).GetBool("shoot") || Figure(match).GetBool("shootSelf"));
        // Waits for the dealing to begin before waiting for its end. The flag is still true from
        // the opening, so the second wait alone could pass at once.
        Assert.True(match.Host.RunUntil(() => !ItemManager.FinishedPlacingItems, 3.2));
        Assert.True(match.Host.RunUntil(() => ItemManager.FinishedPlacingItems, 5));
        // One entry from the call above and one from the turn the bot starts again by itself.
        Assert.Equal(2, match.Host.Logs.Count(l => l.Text == "BOT TURN"));

        RunUntilBotFires(match);
        Assert.DoesNotContain(match.Host.Logs, l => l.Text == "no round in the chamber");
        // At the moment of aiming the new load is still complete, so nothing was fired or ejected
        // during the dealing.
        Assert.Equal(3, match.Gun.Shots.Count);
    }
}
