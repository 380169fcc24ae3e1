/*
 * Builds a full-screen shade with a card on it and hands the card's labels and buttons to a
 * RejoinOffer component, which holds everything the offer needs at run time. Nothing here hides
 * the shade or fills in the messages.
 */
using LastShell.Game.menu;
using static LastShell.Game.scenes.MenuWidgets;

namespace LastShell.Game.scenes;

/// <summary>The card over the first screen that offers to rejoin a running online match: that comes before anything else.</summary>
internal static class MenuRejoinBanner
{
    private const float Width = 760, Height = 280;
    private static readonly Rect Area = Rect.Centered(Canvas.Width / 2, 440, Width, Height);
    private static readonly Color Shade = new(0, 0, 0, 0.6f);

    public static void Build(GameObject canvas, Menu menu)
    {
        var shade = Box("RejoinOffer", canvas, MenuLayout.Screen, Shade, ImageShape.Rectangle, catchesPointer: true);
        var c = Card("Card", shade.GameObject, Area).GameObject;
        var message = Label("T_Message", c, new Rect(24, 36, Width - 48, 40), "", 26, MenuPalette.Gold, bold: true);
        var note = Label("T_Note", c, new Rect(24, 86, Width - 48, 32), "", 22, MenuPalette.InkMuted);
        // The three buttons get no click handler here, only a reference in RejoinOffer. Rejoin
        // spans x 90 to 420 and dismiss 440 to 670.
        var rejoin = Button("B_Rejoin", c, new Rect(Width / 2 - 290, 170, 330, 68), "Rejoin your match", null, MenuPalette.Accent, 28);
        var dismiss = Button("B_DismissRejoin", c, new Rect(Width / 2 + 60, 170, 230, 68), "Not now", null, fontSize: 24);
        // Spans x 265 to 495 in the same row, so it overlaps both other buttons and cannot be
        // shown beside them.
        var ok = Button("B_RejoinOver", c, new Rect(Width / 2 - 115, 170, 230, 68), "OK", null, fontSize: 24);
        shade.GameObject.AddComponent<RejoinOffer>(o =>
        {
            o.Menu = menu;
            o.T_Message = message;
            o.T_Note = note;
            o.B_Ok = ok;
            o.B_Rejoin = rejoin;
            o.B_Dismiss = dismiss;
        });
    }
}
