/*
 * Builds a full-screen overlay with its own canvas: a shade, and on it a card with an icon, a
 * title, a body text, a test tag and a close button. Build puts an Interstitial component on the
 * root, gives it the widgets whose content or look can change, and returns it with the root
 * inactive. The caller uses the returned component to reach the overlay. Title, body and close
 * caption are empty until they are set through that component.
 */
using LastShell.Game.menu;

namespace LastShell.Game.scenes;

/// <summary>The interstitial overlay of the local ad layer: a card on a dark screen, on a canvas above all others.</summary>
internal static class MenuInterstitial
{
    public const int SortOrder = 100;
    private const float CardWidth = 760, CardHeight = 460;
    private static readonly Rect Card = Rect.Centered(Canvas.Width / 2, Canvas.Height / 2, CardWidth, CardHeight);
    private static readonly Rect Kicker = new(48, 36, 400, 28);
    /// <summary>
    /// Right-aligned to the card's inner margin of 48: it starts at 760 - 48 - 84 = 628 and ends at
    /// 712, like the title, the body and the close button.
    /// </summary>
    private static readonly Rect TestTag = new(CardWidth - 48 - 84, 34, 84, 30);
    private static readonly Rect IconHalo = new(48, 104, 180, 180);
    /// <summary>
    /// Relative to the halo, not the card: 30 on each side centres the 120 icon in the 180 circle.
    /// </summary>
    private static readonly Rect Icon = new(30, 30, 120, 120);
    private static readonly Rect Title = new(260, 96, 452, 60);
    private static readonly Rect Body = new(260, 160, 452, 180);
    private static readonly Rect Close = new(CardWidth - 48 - 200, CardHeight - 40 - 56, 200, 56);

    /// <summary>Builds the overlay, hidden, under <paramref name="parent"/>.</summary>
    public static Interstitial Build(GameObject parent)
    {
        var root = MenuWidgets.Node("Interstitial", parent, MenuLayout.Screen);
        root.AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        // Catches the pointer over the whole screen, so clicks beside the card do not reach the
        // menu below.
        MenuWidgets.Box("Shade", root, MenuLayout.Screen, MenuPalette.Shade, ImageShape.Rectangle, catchesPointer: true);
        var card = MenuWidgets.Card("Card", root, Card);
        card.CornerRadius = 24;
        var c = card.GameObject;

        MenuWidgets.Label("Kicker", c, Kicker, "From the LastShell table", 20, MenuPalette.Accent, TextAlign.Left, bold: true);
        var tag = MenuWidgets.Box("G_TestTag", c, TestTag, MenuPalette.Gold);
        MenuWidgets.Label("Text", tag.GameObject, new Rect(0, 0, TestTag.Width, TestTag.Height), "Test", 18, MenuPalette.InkDark, bold: true);
        var halo = MenuWidgets.Box("IconHalo", c, IconHalo, MenuPalette.CardRaised, ImageShape.Ellipse);
        var icon = MenuWidgets.Box("I_Icon", halo.GameObject, Icon, MenuPalette.Accent);
        icon.Border = MenuPalette.InkDark.WithAlpha(0.5f);
        icon.BorderWidth = 4;
        var title = MenuWidgets.Label("T_Title", c, Title, "", 40, align: TextAlign.Left, bold: true);
        var body = MenuWidgets.Label("T_Body", c, Body, "", 24, MenuPalette.InkMuted, TextAlign.Left);
        body.VerticalCenter = false;

        // Added before the close button, whose click action is this component's Close method.
        var view = root.AddComponent<Interstitial>();
        var close = MenuWidgets.Button("B_Close", c, Close, "", view.Close, MenuPalette.Disabled);
        view.T_Title = title;
        view.T_Body = body;
        view.I_Icon = icon;
        view.G_TestTag = tag.GameObject;
        view.B_Close = close;
        view.I_Close = close.GetComponent<Image>()!;
        view.T_Close = close.GetComponentInChildren<Text>(includeInactive: true)!;
        view.CloseReady = MenuPalette.Accent;
        view.CloseWaiting = MenuPalette.Secondary;
        // Hidden last, once every field of the view is set.
        root.SetActive(false);
        return view;
    }
}
