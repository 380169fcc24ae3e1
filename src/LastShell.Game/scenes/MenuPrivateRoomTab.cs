/*
 * Builds the private room tab: the upper half makes a code, the lower half joins or watches a room
 * by code. The widgets are made first and then given to two controllers on the tab,
 * CreateCustomGame for making and joining and WatchByCode for watching. Both hold the same code
 * input and the same error label, so they read one code and write messages to one place. The
 * buttons get no click action here, apart from Close.
 */
using LastShell.Game.menu;
using static LastShell.Game.scenes.MenuWidgets;

namespace LastShell.Game.scenes;

/// <summary>The private-room panel with the widgets of its controller, named after its fields.</summary>
internal static class MenuPrivateRoomTab
{
    private const float Width = 600, Height = 500, Inner = Width - 80;

    public static GameObject Build(GameObject parent, Menu menu)
    {
        var (tab, panel) = Tab("Tab_PrivateRoom", parent, Width, Height, "Private room");
        Label("MakeHint", panel, new Rect(40, 88, Inner, 28), "Make a room and pass its code to a friend.", 22, MenuPalette.InkMuted, TextAlign.Left);
        var generate = Button("B_Generate", panel, new Rect(40, 124, 250, 52), "Make a code", null);
        var play1 = Button("B_Play1", panel, new Rect(310, 124, 250, 52), "Play", null, MenuPalette.Accent);
        // Play, the code and Copy start hidden, since there is no code yet. The controller
        // receives all three and can show them.
        play1.GameObject.SetActive(false);
        var code = Label("T_Code", panel, new Rect(40, 186, 420, 40), "", 24, MenuPalette.Gold, TextAlign.Left, bold: true);
        code.GameObject.SetActive(false);
        var copy = Button("B_Copy", panel, new Rect(470, 186, 90, 40), "Copy", null, fontSize: 22);
        copy.GameObject.SetActive(false);
        Box("Rule", panel, new Rect(40, 242, Inner, 2), MenuPalette.Edge, ImageShape.Rectangle);
        Label("JoinHint", panel, new Rect(40, 256, Inner, 28), "Join a friend's room by its code, or watch its match.", 22, MenuPalette.InkMuted, TextAlign.Left);
        // The input and its two buttons fill the inner width exactly: 256 + 12 + 120 + 12 + 120 =
        // 520.
        var input = Input("In_Code", panel, new Rect(40, 292, 256, 52), "Room code");
        var play2 = Button("B_Play2", panel, new Rect(308, 292, 120, 52), "Join", null);
        var watch = Button("B_Watch", panel, new Rect(440, 292, 120, 52), "Watch", null);
        var error = Label("T_ErrText", panel, new Rect(40, 354, Inner, 32), "", 22, MenuPalette.Gold);
        Button("B_ClosePrivateRoom", panel, MenuLayout.PanelButton(Width, Height, 0, 1), "Close", () => menu.TabManager.CloseTab(tab));
        tab.AddComponent<CreateCustomGame>(c =>
        {
            c.Menu = menu;
            c.T_Code = code;
            c.T_ErrText = error;
            c.In_Code = input;
            c.B_Generate = generate;
            c.B_Play1 = play1;
            c.B_Play2 = play2;
            c.B_Copy = copy;
        });
        // Added to the tab rather than the panel, beside the other controller. A change to the
        // input or error label has to suit both.
        tab.AddComponent<WatchByCode>(w =>
        {
            w.Menu = menu;
            w.In_Code = input;
            w.T_ErrText = error;
            w.B_Watch = watch;
        });
        return tab;
    }
}
