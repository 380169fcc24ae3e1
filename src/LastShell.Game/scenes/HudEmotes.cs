using LastShell.Game.items;
using LastShell.Game.ui;
using static LastShell.Game.scenes.HudWidgets;

namespace LastShell.Game.scenes;

/// <summary>The emote pictures, the two bubbles that show them, and the local player's emote button and tab.</summary>
internal static class HudEmotes
{
    private static readonly (string Word, Color Fill)[] Pictures =
    [
        ("GG", new Color(0.35f, 0.8f, 0.45f)),
        ("HA HA", new Color(0.98f, 0.82f, 0.3f)),
        ("?!", new Color(1f, 0.58f, 0.2f)),
        ("OOPS", new Color(0.4f, 0.65f, 1f)),
        ("GRR", new Color(0.95f, 0.3f, 0.25f)),
    ];

    public static int Count => Pictures.Length;

    /// <summary>A bubble (hidden) under an always-active holder that carries the <see cref="Emote"/>.</summary>
    public static Emote Bubble(string name, GameObject hud, Rect rect)
    {
        var holder = Widget(name, hud, rect);
        var bubble = Panel(name + " bubble", holder, new Rect(0, 0, rect.Width, rect.Height), new Color(0.96f, 0.94f, 0.9f, 0.95f));
        bubble.CornerRadius = 22;
        var pictures = new List<GameObject>();
        foreach (var (word, fill) in Pictures)
        {
            var picture = Panel(word, bubble.GameObject, new Rect(10, 8, rect.Width - 20, rect.Height - 16), fill);
            Label("Word", picture.GameObject, new Rect(0, 0, rect.Width - 20, rect.Height - 16), word, 28, new Color(0.1f, 0.09f, 0.08f), bold: true);
            picture.GameObject.SetActive(false);
            pictures.Add(picture.GameObject);
        }
        bubble.GameObject.SetActive(false);
        return holder.AddComponent<Emote>(e =>
        {
            e.Emotes = pictures;
            e.EmoteHolder = bubble.GameObject;
        });
    }

    /// <summary>The round emote button at the bottom right and the tab of choices it opens above it.</summary>
    public static (Button Button, GameObject Tab) Controls(GameObject hud, Func<GameUI> ui)
    {
        var button = Button("B_Emote", hud, new Rect(1182, 622, 78, 78), "", new Color(0.98f, 0.8f, 0.3f), () => ui().ManageEmotesTab(true), ImageShape.Ellipse);
        foreach (int side in new[] { -1, 1 })
            Panel("Eye", button.GameObject, new Rect(39 + side * 13 - 5, 24, 10, 14), new Color(0.12f, 0.1f, 0.08f), ImageShape.Ellipse);
        Panel("Smile", button.GameObject, new Rect(24, 48, 30, 8), new Color(0.12f, 0.1f, 0.08f));

        var tab = Panel("D_EmoteTab", hud, new Rect(846, 616, 320, 90), Card, catchesPointer: true);
        tab.Border = Edge;
        for (int i = 0; i < Pictures.Length; i++)
        {
            int emote = i;
            var (word, fill) = Pictures[i];
            Button("Emote " + word, tab.GameObject, new Rect(12 + i * 60, 18, 54, 54), word, fill, () => ui().SendEmote(emote), ImageShape.Ellipse, 15,
                new Color(0.1f, 0.09f, 0.08f));
        }
        Button("Close emotes", tab.GameObject, new Rect(300, -10, 28, 28), "x", new Color(0.3f, 0.3f, 0.32f), () => ui().ManageEmotesTab(false), ImageShape.Ellipse, 16);
        tab.GameObject.SetActive(false);
        return (button, tab.GameObject);
    }
}
