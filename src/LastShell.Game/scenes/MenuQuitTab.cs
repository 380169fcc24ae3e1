/*
 * Builds the closed quit dialog under the given parent: one button ends the program, the other
 * closes the tab through the menu's tab manager.
 */
using LastShell.Game.menu;
using static LastShell.Game.scenes.MenuWidgets;

namespace LastShell.Game.scenes;

/// <summary>The question Esc asks on the bare menu: quit the program, or stay.</summary>
internal static class MenuQuitTab
{
    private const float Width = 520, Height = 260;

    public static GameObject Build(GameObject parent, Menu menu)
    {
        var (tab, panel) = Tab("Tab_QuitGame", parent, Width, Height, "Quit LastShell?");
        Button("B_QuitGame", panel, MenuLayout.PanelButton(Width, Height, 0, 2), "Quit", Application.Quit, MenuPalette.Accent);
        Button("B_StayInGame", panel, MenuLayout.PanelButton(Width, Height, 1, 2), "Stay", () => menu.TabManager.CloseTab(tab));
        // The menu keeps the tab as well as the caller, which lists it among the Escape tabs.
        menu.Tab_QuitGame = tab;
        return tab;
    }
}
