using LastShell.Game.ui;

namespace LastShell.Game.scenes;

/// <summary>Builds the menu's widgets in its one style.</summary>
internal static class MenuWidgets
{
    public static GameObject Node(string name, GameObject? parent, Rect rect)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<Widget>(w => w.Rect = rect);
        return go;
    }

    /// <summary>A shape that does not catch the pointer, unless asked.</summary>
    public static Image Box(string name, GameObject parent, Rect rect, Color color,
        ImageShape shape = ImageShape.RoundedRectangle, bool catchesPointer = false)
    {
        var go = Node(name, parent, rect);
        return go.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.Shape = shape;
            i.CornerRadius = MenuLayout.Corner;
            i.RaycastTarget = catchesPointer;
        });
    }

    /// <summary>A raised card with a thin edge.</summary>
    public static Image Card(string name, GameObject parent, Rect rect, bool catchesPointer = true)
    {
        var card = Box(name, parent, rect, MenuPalette.Card, catchesPointer: catchesPointer);
        card.Border = MenuPalette.Edge;
        return card;
    }

    public static Text Label(string name, GameObject parent, Rect rect, string value, float size,
        Color? color = null, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var go = Node(name, parent, rect);
        return go.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Color = color ?? MenuPalette.Ink;
            t.Align = align;
            t.Bold = bold;
        });
    }

    /// <summary>A button that shrinks when pressed, with its caption on a child label.</summary>
    public static Button Button(string name, GameObject parent, Rect rect, string caption, Action? onClick,
        Color? fill = null, float fontSize = 26)
    {
        var image = Box(name, parent, rect, fill ?? MenuPalette.Secondary, catchesPointer: true);
        var button = Clickable(image, onClick);
        Label("Caption", image.GameObject, new Rect(0, 0, rect.Width, rect.Height), caption, fontSize, bold: true);
        return button;
    }

    /// <summary>Makes an image a button that shrinks when pressed.</summary>
    public static Button Clickable(Image image, Action? onClick)
    {
        image.RaycastTarget = true;
        var button = image.GameObject.AddComponent<Button>();
        image.GameObject.AddComponent<ButtonPressAnimation>();
        if (onClick is not null) button.Clicked += onClick;
        return button;
    }

    /// <summary>A text box on a raised field.</summary>
    public static InputField Input(string name, GameObject parent, Rect rect, string placeholder)
    {
        var field = Box(name, parent, rect, MenuPalette.CardRaised, catchesPointer: true);
        field.Border = MenuPalette.Edge;
        var label = Label("Text", field.GameObject, new Rect(16, 0, rect.Width - 32, rect.Height), "", 26, align: TextAlign.Left);
        label.Wrap = false;
        label.RichText = false;
        return field.GameObject.AddComponent<InputField>(f =>
        {
            f.Placeholder = placeholder;
            f.Label = label;
        });
    }

    /// <summary>A closed tab: a full-screen backdrop that takes the pointer, and as its first child the panel, a card with the title on top.</summary>
    public static (GameObject Tab, GameObject Panel) Tab(string name, GameObject parent, float width, float height, string title)
    {
        var tab = Box(name, parent, MenuLayout.Screen, Color.Clear, ImageShape.Rectangle, catchesPointer: true).GameObject;
        var panel = Card("Panel", tab, MenuLayout.Panel(width, height));
        panel.CornerRadius = 20;
        Label("Title", panel.GameObject, MenuLayout.PanelTitle(width), title, 36, bold: true);
        tab.SetActive(false);
        return (tab, panel.GameObject);
    }
}
