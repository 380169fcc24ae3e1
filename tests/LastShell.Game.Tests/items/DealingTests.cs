/*
 * Checks how items are dealt to the local row, how placements from the other side are laid down,
 * and how the match goes on once both sides are done. Most tests start from an online match that
 * deals when called: GiveItems floats an item, a touch on a free place puts it down, and stepping
 * the host lets the next one appear. The opening test reads the commands sent to the other side,
 * while the bot test expects none. Floating item, selection and finished flag are static, so the
 * last test dirties them before reloading the scene.
 */
using LastShell.Engine.Core;
using LastShell.Engine.Logging;
using LastShell.Game.items;
using LastShell.Game.match;
using LastShell.Game.online;
using LastShell.Game.Tests.match;
using static LastShell.Game.Tests.items.ItemTable;

namespace LastShell.Game.Tests.items;

public class DealingTests
{
    /// <summary>
    /// Timing checks stop two frames short of a deadline and then step across it, which pins a
    /// delay to within two frames without depending on rounding in the frame count.
    /// </summary>
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// Two items are asked for in each case, so the free places decide: four free give 2, one free
    /// gives 1, and a full row gives 0 but must still report that the dealing is finished.
    /// </summary>
    [Theory]
    [InlineData(new[] { None, None, None, None }, 2)]
    [InlineData(new[] { ItemTypes.Medkit, ItemTypes.Handcuffs, None, ItemTypes.Medkit }, 1)]
    [InlineData(new[] { ItemTypes.Medkit, ItemTypes.Handcuffs, ItemTypes.HandSaw, ItemTypes.Medkit }, 0)]
    public void A_dealing_gives_as_many_items_as_there_are_free_places_up_to_two_then_tells_the_other_side(int[] row, int dealt)
    {
        using var match = Online();
        match.SetMyRow(row);
        // Fixes the next two draws, so the dealt types and their order are known; with one free
        // place just the energy drink is expected.
        match.Random.Then(ItemTypes.EnergyDrink, ItemTypes.HandSaw);

        match.Items().GiveItems(2);
        var placed = new List<int>();
        for (int i = 0; i < dealt; i++)
        {
            // The limit of 1.1 s covers the one-second gap before a second item, while the first
            // one floats without that wait.
            Assert.True(match.Host.RunUntil(() => ItemManager.IsFloatingItem, 1.1), $"item {i} was not dealt");
            Assert.Equal(match.Items().FloatingPos, ItemManager.ItemFloating!.Transform.Position);
            // The free place is looked up again on each pass because the previous touch has filled
            // one. Its type is read after the touch, when the place has taken over the floating
            // item.
            var free = match.Items().ItemsPlace0.First(p => p.Item is null);
            match.Host.Touch(free.GameObject);
            placed.Add(free.ItemType);
            Assert.Contains($"{Server.ID}-getItem-{free.ItemType}-{free.Index}", match.Sent.Commands);
        }
        // The dealing closes about a second after the last placement, so the end state can be
        // checked only after that wait.
        match.Host.RunFor(1.05);

        Assert.Equal(new[] { ItemTypes.EnergyDrink, ItemTypes.HandSaw }.Take(dealt), placed);
        Assert.False(ItemManager.IsFloatingItem);
        Assert.True(ItemManager.FinishedPlacingItems);
        Assert.Equal(Server.ID + "-finishedGettingItems", match.Sent.Commands.Last());
        Assert.True(match.Refs.GameUI.D_WaitingForOpponentToFinishPlacingItems.ActiveSelf);
        Assert.True(GameManager.AwaitAction);
    }

    [Fact]
    public void The_second_item_floats_one_second_after_the_first_was_put_down()
    {
        using var match = Online();
        match.Items().GiveItems(2);
        // Place 2 is touched while places 0 and 1 are free: the player picks the place, and the
        // row need not fill from the left.
        match.Host.Touch(match.Mine(2).GameObject);
        Assert.False(ItemManager.IsFloatingItem);

        match.Host.RunFor(1 - 2 * Frame);
        Assert.False(ItemManager.IsFloatingItem);
        match.Host.RunFor(2 * Frame);

        Assert.True(ItemManager.IsFloatingItem);
    }

    [Fact]
    public void A_placed_item_glides_down_to_rest_a_quarter_below_its_place()
    {
        using var match = Online();
        match.Items().GiveItems(1);
        var place = match.Mine(1);

        match.Host.Touch(place.GameObject);
        match.Host.RunFor(0.55);

        // ItemFloating goes on referring to the item after it has been put down. Code that needs
        // to know whether something floats must ask IsFloatingItem, not test this reference for
        // null.
        Assert.Same(ItemManager.ItemFloating, place.Item);
        Assert.Equal(place.Transform.Position - new Vector3(0, 0.25f, 0), place.Item!.Transform.Position);
    }

    [Fact]
    public void The_match_goes_on_when_the_other_side_has_finished_and_a_notice_before_the_dealing_is_kept()
    {
        using var match = Online();
        var waiting = match.Refs.GameUI.D_WaitingForOpponentToFinishPlacingItems;
        // With a full row there is nothing to put down, so GiveItems leads straight to waiting for
        // the other side and the test needs no touches.
        match.SetMyRow(ItemTypes.Medkit, ItemTypes.Medkit, ItemTypes.Medkit, ItemTypes.Medkit);

        match.Items().GiveItems(2);
        match.Host.RunFor(0.5);
        Assert.True(waiting.ActiveSelf);
        match.Items().FinishedPlacingFromServer();
        match.Host.Step();
        Assert.False(waiting.ActiveSelf);
        Assert.False(GameManager.AwaitAction);
        Assert.True(match.Refs.GameUI.D_YourTurn.ActiveSelf);

        // The other side's notice of the next load comes while this device still shows the rounds.
        match.Items().FinishedPlacingFromServer();
        // The notice came before this dealing, yet waiting is still shown first; the stored notice
        // is taken up on the next step and clears it.
        match.Items().GiveItems(2);
        Assert.True(waiting.ActiveSelf);
        match.Host.Step();
        Assert.False(waiting.ActiveSelf);

        // The notices are used up: the load after needs one of its own.
        match.Items().GiveItems(2);
        // A full second passes without a notice. Had the earlier one been kept after use, a single
        // step would have ended the waiting, as it did above.
        match.Host.RunFor(1);
        Assert.True(waiting.ActiveSelf);
        Assert.True(GameManager.AwaitAction);
    }

    [Fact]
    public void In_a_bot_match_the_dealing_ends_a_frame_after_the_last_item_and_sends_nothing()
    {
        // The test touches the places itself, so automatic placing is turned off; otherwise the
        // item would be gone before the checks see it floating.
        using var match = new MatchHost(MatchKind.Bot, placeDealtItems: false);
        match.Host.RunFor(6.05);
        Assert.True(ItemManager.IsFloatingItem);
        match.Host.Touch(match.Mine(0).GameObject);
        match.Host.RunFor(1.05);
        match.Host.Touch(match.Mine(3).GameObject);
        // One second after the last placement the local side is finished but the dealing has not
        // closed yet; the single step that follows does that.
        match.Host.RunFor(1);
        Assert.True(ItemManager.FinishedPlacingItems);

        match.Host.Step();

        Assert.False(match.Refs.GameUI.D_WaitingForOpponentToFinishPlacingItems.ActiveSelf);
        Assert.False(GameManager.AwaitAction);
        // Against the computer the pill says whose turn it is, with no countdown.
        Assert.True(match.Refs.GameUI.D_YourTurn.ActiveSelf);
        Assert.False(match.Refs.GameUI.D_OppTurn.ActiveSelf);
        Assert.Equal("", match.Refs.GameUI.T_YTimer.Value);
        Assert.Empty(match.Sent.Commands);
        // The computer's two items lie on its own row although the test touched just the local
        // places.
        Assert.Equal(2, match.Items().ItemPlace1.Count(p => p.Item is not null));
    }

    [Fact]
    public void The_other_sides_placement_lies_on_the_addressed_place_at_once_a_quarter_below_it()
    {
        using var match = Online();

        match.Items().AddItemFromServer(ItemTypes.Handcuffs, 2);

        var place = match.Theirs(2);
        Assert.Equal(ItemTypes.Handcuffs, place.ItemType);
        Assert.True(place.Item!.ActiveSelf);
        Assert.Equal(place.Transform.Position - new Vector3(0, 0.25f, 0), place.Item.Transform.Position);
    }

    /// <summary>
    /// Index 4 is the first past a row of four places and type 5 is past the item types. Type -1
    /// matters too, because it equals the mark of an empty place.
    /// </summary>
    [Theory]
    [InlineData("getItem", 5, 0)]
    [InlineData("getItem", -1, 0)]
    [InlineData("getItem", 0, 4)]
    [InlineData("getItem", 0, -1)]
    [InlineData("useItem", 0, 4)]
    [InlineData("useItem", 0, -1)]
    public void A_placement_or_use_outside_the_lists_is_refused_with_a_warning(string verb, int type, int index)
    {
        using var match = Online();
        match.SetTheirRow(ItemTypes.Medkit, ItemTypes.Medkit, ItemTypes.Medkit, None);

        if (verb == "getItem") match.Items().AddItemFromServer(type, index);
        else match.Items().UseItemFromServer(index);

        Assert.Contains(match.Host.Logs, l => l.Kind == LogKind.Warning && l.Text.StartsWith(verb + " refused"));
        // Medkit has type 0, so an untouched row reads 0, 0, 0, -1. The unchanged lives show that
        // a refused use had no effect either.
        Assert.Equal([0, 0, 0, -1], match.Items().ItemPlace1.Select(p => p.ItemType));
        Assert.Null(match.Theirs(3).Item);
        Assert.Equal(8, match.Manager.Lives1);
    }

    [Fact]
    public void A_new_match_starts_with_no_floating_item_no_selection_and_empty_rows()
    {
        using var match = Online();
        match.Items().GiveItems(2);
        match.SetMyRow(None, ItemTypes.Medkit);
        ItemPlace.SelectedItem = match.Mine(1);
        // These values are static and outlive a scene, so each is set to something a fresh match
        // must not inherit before the scenes are changed.
        ItemManager.FinishedPlacingItems = true;

        match.Host.LoadScene("Menu");
        match.Host.LoadScene("Game");

        Assert.False(ItemManager.IsFloatingItem);
        Assert.Null(ItemManager.ItemFloating);
        Assert.Equal(-1, ItemManager.FloatingType);
        Assert.False(ItemManager.FinishedPlacingItems);
        Assert.Null(ItemPlace.SelectedItem);
        // Looks the manager up in the scene just loaded, so the rows checked are those of the new
        // match.
        var manager = match.Host.Find<ItemManager>()!;
        Assert.All(manager.ItemsPlace0.Concat(manager.ItemPlace1), p => Assert.Null(p.Item));
    }
}
