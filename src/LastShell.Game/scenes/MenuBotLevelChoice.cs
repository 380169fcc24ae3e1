/*
 * Lays out a caption and one chip per entry of BotLevels.All, and ties them to a BotLevelChoice
 * component on the canvas. A click on a chip calls Choose with its level, and the component holds
 * the chips, captions and colours for the chosen and the other state.
 */
using LastShell.Game.items;
using LastShell.Game.menu;
using static LastShell.Game.scenes.MenuWidgets;

namespace LastShell.Game.scenes;

/// <summary>The level chips beside the "Vs computer" button.</summary>
internal static class MenuBotLevelChoice
{
    private const float Left = 848;
    private const float ChipWidth = 104;
    private const float ChipGap = 8;
    private static readonly Rect Caption = new(Left, 404, 3 * ChipWidth + 2 * ChipGap, 26);
    /// <summary>
    /// Chips step by 112, so column 2 spans 1072 to 1176. A fourth would end at 1288, past the 1280
    /// canvas.
    /// </summary>
    private static Rect Chip(int column) => new(Left + column * (ChipWidth + ChipGap), 438, ChipWidth, 60);

    public static BotLevelChoice Build(GameObject canvas)
    {
        Label("T_BotLevel", canvas, Caption, "Computer level", 16, MenuPalette.InkMuted, TextAlign.Left, bold: true);
        var choice = canvas.AddComponent<BotLevelChoice>(c =>
        {
            c.ChosenFill = MenuPalette.CardRaised;
            c.ChosenInk = MenuPalette.Gold;
            c.OtherFill = MenuPalette.Secondary;
            c.OtherInk = MenuPalette.InkMuted;
        });
        for (int i = 0; i < BotLevels.All.Count; i++)
        {
            var level = BotLevels.All[i];
            var button = Button("B_Level_" + level, canvas, Chip(i), level.ToString(), () => choice.Choose(level), fontSize: 20);
            var chip = button.GameObject.GetComponent<Image>()!;
            chip.Border = Color.Clear;
            // Chips and Captions grow together, so index i in both stands for BotLevels.All[i].
            choice.Chips.Add(chip);
            choice.Captions.Add(button.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>()!);
        }
        return choice;
    }
}
