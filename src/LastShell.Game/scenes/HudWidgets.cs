/*
 * Every widget starts in Widget, which makes a child object and gives it its rectangle; Panel and
 * Label add an image or a text to that, and Button and Tab combine these. Properties are set in
 * the callback passed to AddComponent, and the component is returned so that callers can adjust it
 * further. Nothing is kept here but the shared colours.
 */
namespace LastShell.Game.scenes;

/// <summary>Widgets of the game scene's HUD, each placed by a rectangle in its parent widget.</summary>
internal static class HudWidgets
{
    public static readonly Color Ink = new(0.95f, 0.93f, 0.88f);
    public static readonly Color Muted = new(0.68f, 0.66f, 0.62f);
    public static readonly Color Gold = new(1f, 0.82f, 0.36f);
    public static readonly Color Card = new(0.06f, 0.06f, 0.07f, 0.78f);
    public static readonly Color Edge = new(1f, 0.85f, 0.55f, 0.35f);

    public static GameObject Widget(string name, GameObject parent, Rect rect)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<Widget>(w => w.Rect = rect);
        return go;
    }

    /// <summary>
    /// Pointer catching is off unless asked for, so a decorative panel does not take clicks meant
    /// for what lies beneath it.
    /// </summary>
    public static Image Panel(string name, GameObject parent, Rect rect, Color color, ImageShape shape = ImageShape.RoundedRectangle,
        bool catchesPointer = false) =>
        Widget(name, parent, rect).AddComponent<Image>(i =>
        {
            i.Color = color;
            i.Shape = shape;
            i.RaycastTarget = catchesPointer;
        });

    public static Text Label(string name, GameObject parent, Rect rect, string text, float size, Color color,
        TextAlign align = TextAlign.Center, bool bold = false) =>
        Widget(name, parent, rect).AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = size;
            t.Color = color;
            t.Align = align;
            t.Bold = bold;
        });

    /// <summary>
    /// The caption is a child that fills the button, so it is centred by the label's default
    /// alignment. The handler is attached last and is not detached here.
    /// </summary>
    public static Button Button(string name, GameObject parent, Rect rect, string text, Color fill, Action onClick,
        ImageShape shape = ImageShape.RoundedRectangle, float fontSize = 22, Color? textColor = null)
    {
        var go = Widget(name, parent, rect);
        go.AddComponent<Image>(i =>
        {
            i.Color = fill;
            i.Shape = shape;
            i.Border = Edge;
        });
        // An empty text makes no caption object at all, as for a button that gets its own picture;
        // null is not accepted.
        if (text.Length > 0) Label(name + " label", go, new Rect(0, 0, rect.Width, rect.Height), text, fontSize, textColor ?? Ink, bold: true);
        var button = go.AddComponent<Button>();
        button.Clicked += onClick;
        return button;
    }

    /// <summary>A full-screen tab: a clear backdrop that catches the pointer, and its panel as first child.</summary>
    public static (GameObject Tab, GameObject Panel) Tab(string name, GameObject hud, Vector2 panelSize)
    {
        var tab = Panel(name, hud, new Rect(0, 0, Canvas.Width, Canvas.Height), Color.Clear, ImageShape.Rectangle, catchesPointer: true).GameObject;
        var panel = Panel(name + " panel", tab, Rect.Centered(Canvas.Width / 2, Canvas.Height / 2, panelSize.X, panelSize.Y),
            new Color(0.08f, 0.075f, 0.07f, 0.96f), catchesPointer: true);
        panel.Border = Edge;
        panel.CornerRadius = 18;
        // Only the outer object is switched off. Callers can go on filling the panel while it is
        // hidden, and activating the tab alone brings everything up.
        tab.SetActive(false);
        return (tab, panel.GameObject);
    }
}
