/*
 * Checks how touches pick, move, drop and use items on the local row. The selection is the static
 * ItemPlace.SelectedItem, and it shows in three ways that must agree: the item's height, its
 * outline and the info text. Height changes take time, so the host runs 0.35 s before it is
 * measured, while selection and use are expected directly after the touch. Commands are sent on
 * use, not on selection.
 */
using LastShell.Engine.Rendering;
using LastShell.Engine.Ui;
using LastShell.Game.items;
using LastShell.Game.match;
using LastShell.Game.online;
using LastShell.Game.Tests.match;

namespace LastShell.Game.Tests.items;

public class SelectionTests
{

    /// <summary>
    /// The title is the info text itself and the description is the text on its first child, so the
    /// order of the children matters.
    /// </summary>
    private static (string Title, string Description) Texts(MatchHost match)
    {
        var info = match.Items().T_Info;
        return (info.Value, info.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Measures height from the resting position, a quarter below the place: 0 at rest and 1 when
    /// selected. The place must hold an item.
    /// </summary>
    private static float Lift(ItemPlace place) => place.Item!.Transform.Position.Y - (place.Transform.Position.Y - 0.25f);

    private static bool Outlined(ItemPlace place) => place.Item!.GetComponent<Outline>()!.Enabled;

    [Fact]
    public void A_touch_selects_a_touch_on_another_item_moves_the_selection_and_a_second_touch_uses_it()
    {
        using var match = ItemTable.Online();
        match.SetMyRow(ItemTypes.Medkit, ItemTypes.Handcuffs);
        var medkit = match.Mine(0);
        var cuffs = match.Mine(1);

        match.Host.Touch(medkit.GameObject);
        match.Host.RunFor(0.35);
        Assert.Same(medkit, ItemPlace.SelectedItem);
        Assert.Equal(("Medkit", "Use the Medkit to gain one life back."), Texts(match));
        Assert.Equal(1f, Lift(medkit), 3);
        Assert.True(Outlined(medkit));

        match.Host.Touch(cuffs.GameObject);
        match.Host.RunFor(0.35);
        Assert.Same(cuffs, ItemPlace.SelectedItem);
        Assert.Equal(("Handcuffs", "Make your opponent skip their next turn."), Texts(match));
        // Rounding to three decimals lets the height be compared together with the outline, since
        // a comparison of tuples has no tolerance.
        Assert.Equal((0f, false), (MathF.Round(Lift(medkit), 3), Outlined(medkit)));
        Assert.Equal((1f, true), (MathF.Round(Lift(cuffs), 3), Outlined(cuffs)));
        Assert.Empty(match.Sent.Commands);

        match.Host.Touch(cuffs.GameObject);

        Assert.Null(cuffs.Item);
        Assert.Equal(-1, cuffs.ItemType);
        Assert.Null(ItemPlace.SelectedItem);
        Assert.Equal(("", ""), Texts(match));
        // The command carries the index of the place, 1, not the item's type.
        Assert.Equal([$"{Server.ID}-useItem-1"], match.Sent.Commands);
        Assert.True(Opponent.IsCuffed);
    }

    [Theory]
    [InlineData("table")]
    [InlineData("gun")]
    public void Touching_the_bare_table_or_picking_the_gun_up_puts_the_selected_item_down(string what)
    {
        using var match = ItemTable.Online();
        GameManager.Initialized = true;
        match.SetMyRow(ItemTypes.Medkit, ItemTypes.Handcuffs);
        match.Host.Touch(match.Mine(1).GameObject);
        match.Host.RunFor(0.35);

        var target = what == "table" ? match.Host.Find<Table>()!.GameObject : match.Gun.GameObject;
        match.Host.Touch(target);
        match.Host.RunFor(0.35);

        Assert.Null(ItemPlace.SelectedItem);
        Assert.Equal(0f, Lift(match.Mine(1)), 3);
        Assert.False(Outlined(match.Mine(1)));
        Assert.Equal(("", ""), Texts(match));
        // Both touches drop the selection, but just the one on the gun leaves it held.
        Assert.Equal(what == "gun", Gun.SelectedGun);
    }

    [Theory]
    [InlineData("the opponent's turn")]
    [InlineData("the gun held")]
    [InlineData("an action under way")]
    [InlineData("the opponent's row")]
    public void A_touch_on_an_item_does_nothing_during(string when)
    {
        using var match = ItemTable.Online();
        match.SetMyRow(ItemTypes.Medkit);
        match.SetTheirRow(ItemTypes.Medkit);
        // The first three cases touch the player's own medkit under one blocking condition each.
        // The last sets no condition and touches the other row instead.
        var touched = when == "the opponent's row" ? match.Theirs(0) : match.Mine(0);
        if (when == "the opponent's turn") GameManager.Turn = 1;
        if (when == "the gun held") Gun.SelectedGun = true;
        if (when == "an action under way") GameManager.AwaitAction = true;

        // Two touches are made because the second would use an item that the first had selected,
        // so selection and use are both shown to be blocked.
        match.Host.Touch(touched.GameObject);
        match.Host.Touch(touched.GameObject);

        Assert.Null(ItemPlace.SelectedItem);
        Assert.Equal(ItemTypes.Medkit, touched.ItemType);
        Assert.Equal(0f, Lift(touched), 3);
        Assert.Empty(match.Sent.Commands);
    }
}
