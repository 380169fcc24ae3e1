/*
 * Checks which models stand behind the pictures in the menu and in the ad network's tips. It
 * starts the menu with a made profile, collects the images that have a picture, and identifies
 * each model by its object name, which must equal the item's title.
 */
using LastShell.Engine.Core;
using LastShell.Engine.Rendering;
using LastShell.Engine.Ui;
using LastShell.Game.items;
using LastShell.Game.menu;

namespace LastShell.Game.Tests.menu;

/// <summary>The menu pictures the items with their own models, kept out of the 3D view, and the house ad pictures the table.</summary>
public class MenuPicturesTests
{
    [Fact]
    public void Each_item_is_pictured_by_its_own_hidden_model_in_the_tutorial_and_the_house_ad()
    {
        using var host = MenuHost.Start(MenuHost.Profile());
        var pictures = host.World.Objects.SelectMany(o => o.Components).OfType<Image>().Where(i => i.Picture is not null).ToList();

        var tutorial = pictures.Where(i => i.GameObject.Name.StartsWith("Icon", StringComparison.Ordinal)).Select(i => i.Picture!.Model.Name);
        var items = Enumerable.Range(0, 5).Select(ItemTypes.Title).ToList();
        // Both lists are sorted, so the icons may come in any order, but a missing, repeated or
        // extra item fails.
        Assert.Equal(items.Order(), tutorial.Order());
        Assert.All(pictures, i => Assert.False(i.Picture!.Model.ActiveSelf, $"{i.Picture.Model.Name} shows in the 3D view"));

        var tips = LocalAdNetwork.Instance!.Tips;
        // Tips on other subjects are left out. An item tip without a picture gives null here and
        // fails.
        Assert.All(tips.Where(t => items.Contains(t.Title)), t => Assert.Equal(t.Title, t.Picture?.Model.Name));
        // The table's picture is recognised by a light inside its model. Inactive objects are
        // included because the models are kept switched off.
        Assert.Contains(tips, t => t.Picture?.Model.GetComponentsInChildren<Light>(includeInactive: true).Any() == true);
    }
}
