/*
 * Builds the emote parts of the HUD: bubbles that display a picture and the controls that send
 * one. Both number the pictures by the index passed to EmoteBubbles.Draw, so the number a choice
 * sends matches a place in a bubble's picture list. Bubble returns the component that shows them,
 * while Controls passes clicks on to the GameUI.
 */
using LastShell.Game.items;
using LastShell.Game.ui;
using static LastShell.Game.scenes.HudWidgets;

namespace LastShell.Game.scenes;

/// <summary>The two bubbles that show the emote pictures, and the local player's emote button and tab.</summary>
internal static class HudEmotes
{
    /// <summary>A bubble (hidden) under an always-active holder that carries the <see cref="Emote"/>.</summary>
    public static Emote Bubble(string name, GameObject hud, Rect rect)
    {
        var holder = Widget(name, hud, rect);
        var bubble = Panel(name + " bubble", holder, new Rect(0, 0, rect.Width, rect.Height), new Color(0.96f, 0.94f, 0.9f, 0.95f));
        bubble.CornerRadius = 22;
        var pictures = new List<GameObject>();
        // Leaves a margin of 6 above and below; the picture is then centred across. A bubble 120
        // by 90 gives a side of 78 at x 21.
        float side = rect.Height - 12;
        for (int i = 0; i < EmoteBubbles.Count; i++)
        {
            var picture = EmoteBubbles.Draw(i, bubble.GameObject, new Rect((rect.Width - side) / 2, 6, side, side));
            picture.SetActive(false);
            pictures.Add(picture);
        }
        bubble.GameObject.SetActive(false);
        // The component sits on the holder because the bubble starts inactive and is switched
        // through EmoteHolder.
        return holder.AddComponent<Emote>(e =>
        {
            e.Emotes = pictures;
            e.EmoteHolder = bubble.GameObject;
        });
    }

    /// <summary>The round emote button at the bottom right and the tab of choices it opens above it.</summary>
    public static (Button Button, GameObject Tab) Controls(GameObject hud, Func<GameUI> ui)
    {
        // ui is called at each click, so the GameUI need not exist yet when the button is built.
        var button = Button("B_Emote", hud, new Rect(1182, 622, 78, 78), "", new Color(0.98f, 0.8f, 0.3f), () => ui().ManageEmotesTab(true), ImageShape.Ellipse);
        foreach (int side in new[] { -1, 1 })
            Panel("Eye", button.GameObject, new Rect(39 + side * 13 - 5, 24, 10, 14), new Color(0.12f, 0.1f, 0.08f), ImageShape.Ellipse);
        Panel("Smile", button.GameObject, new Rect(24, 48, 30, 8), new Color(0.12f, 0.1f, 0.08f));

        var tab = Panel("D_EmoteTab", hud, new Rect(780, 616, 394, 90), Card, catchesPointer: true);
        tab.Border = Edge;
        for (int i = 0; i < EmoteBubbles.Count; i++)
        {
            // A copy for each pass: the lambda would otherwise capture the loop variable itself,
            // and every choice would send its final value, Count.
            int emote = i;
            // Choices are 58 wide with gaps of 4. The sixth ends at 380 within the 394 wide tab; a
            // seventh would need a wider one.
            var choice = Button("Emote " + i, tab.GameObject, new Rect(12 + i * 62, 16, 58, 58), "", new Color(0.96f, 0.94f, 0.9f, 0.95f),
                () => ui().SendEmote(emote), ImageShape.Ellipse);
            EmoteBubbles.Draw(i, choice.GameObject, new Rect(5, 5, 48, 48));
        }
        Button("Close emotes", tab.GameObject, new Rect(374, -10, 28, 28), "x", new Color(0.3f, 0.3f, 0.32f), () => ui().ManageEmotesTab(false), ImageShape.Ellipse, 16);
        tab.GameObject.SetActive(false);
        return (button, tab.GameObject);
    }
}
