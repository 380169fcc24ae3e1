/*
 * Builds the ordered list of tips for the ad layer, general advice first, then one tip per item,
 * then the ranks. Create makes a single palette and has MenuPictures build a hidden model under
 * parent for each tip that has a picture. Item names and effects come from MenuItemIcons, so they
 * follow the item descriptions. Each call builds a new set of models, so a second call adds
 * another set under the same parent.
 */
using LastShell.Game.menu;
using static LastShell.Game.scenes.MenuItemIcons;

namespace LastShell.Game.scenes;

/// <summary>
/// What the local ad layer shows between matches: tips about the table and the items, in this order, pictured with
/// the game's own models, hidden under <c>parent</c>.
/// </summary>
internal static class MenuAdTips
{
    public static AdTip[] Create(GameObject parent)
    {
        var m = new GamePalette();
        // Joins the item's effect and the advice with one space, so the effect text must end as a
        // full sentence. Capturing parent and m keeps the item models under one parent with one
        // palette.
        AdTip Tip(Item item, string advice) =>
            new(item.Name, item.Effect + " " + advice, ImageShape.RoundedRectangle, Color.White, MenuPictures.Item(parent, m, item.Type));
        return
        [
            new("Count the shells",
                "Each load shows how many rounds are live and how many are blank. Keep count of what has been fired and you know the odds of the next one.",
                ImageShape.RoundedRectangle, MenuPalette.Accent, MenuPictures.Table(parent, m)),
            new("A blank keeps your turn",
                "Fire a blank at yourself and you play on. When the blanks outnumber the live rounds, aiming at yourself can be the bold move.",
                ImageShape.Ellipse, MenuPalette.InkMuted, MenuPictures.Shells(parent, m)),
            Tip(Magnifier, "Look before you choose where to point the gun."),
            Tip(HandSaw, "Pair it with the Magnifying glass and you never waste it on a blank."),
            Tip(Handcuffs, "Two shots in a row for you."),
            Tip(EnergyDrink, "It leaves the gun unfired and both sides see what the round was."),
            Tip(Medkit, "Keep it for when a live round is likely."),
            new("Climb the ranks",
                $"Win matches found online to gain trophies. Six ranks, from {MenuRankBadges.Styles[0].Name} to "
                + $"{MenuRankBadges.Styles[^1].Name} at {TrophyText.Format(SetRank.Floors[^1])} trophies.",
                ImageShape.Star, MenuPalette.Gold),
        ];
    }
}
