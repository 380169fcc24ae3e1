/*
 * Checks that the menu's bot level choice and the stored profile agree. The profile is filled
 * before the menu starts, as the shown level is read from it, and button presses must write the
 * new level back.
 */
using LastShell.Engine.Ui;
using LastShell.Game.items;
using LastShell.Game.menu;

namespace LastShell.Game.Tests.menu;

public class BotLevelChoiceTests
{
    [Theory]
    [InlineData(null, BotLevel.Normal)]
    [InlineData("Easy", BotLevel.Easy)]
    [InlineData("nonsense", BotLevel.Normal)]
    public void The_menu_lights_the_level_kept_in_the_profile(string? saved, BotLevel lit)
    {
        var store = MenuHost.Profile();
        // A null case leaves the key unset; like an unknown name, it must give Normal.
        if (saved is not null) store.SetString(BotLevels.PreferenceKey, saved);
        using var host = MenuHost.Start(store);
        var choice = host.Find<BotLevelChoice>()!;

        Assert.Equal(lit, choice.Shown);
        // Chips run parallel to BotLevels.All. Comparing the whole filtered list also proves that
        // no other chip is lit.
        Assert.Equal([lit], BotLevels.All.Where((_, i) => choice.Chips[i].Color == choice.ChosenFill));
    }

    [Fact]
    public void A_chosen_level_is_kept_in_the_profile_and_lit_alone()
    {
        var store = MenuHost.Profile();
        using var host = MenuHost.Start(store);
        var choice = host.Find<BotLevelChoice>()!;

        host.Press("B_Level_Expert");

        Assert.Equal("Expert", store.GetString(BotLevels.PreferenceKey));
        Assert.Equal([BotLevel.Expert], BotLevels.All.Where((_, i) => choice.Captions[i].Color == choice.ChosenInk));
        host.Press("B_Level_Easy");
        Assert.Equal("Easy", store.GetString(BotLevels.PreferenceKey));
        Assert.Equal(BotLevel.Easy, choice.Shown);
    }
}
