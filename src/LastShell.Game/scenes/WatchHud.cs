using LastShell.Game.ui;
using static LastShell.Game.scenes.HudWidgets;

namespace LastShell.Game.scenes;

/// <summary>
/// The HUD of a watcher: a watcher plays no side, so the give-up and emote buttons go; a tag in the give-up
/// button's corner says it watches, and Leave goes back to the menu without a word to the room. The opponent card
/// names whose opponent it shows.
/// </summary>
internal static class WatchHud
{
    public static void Apply(GameHud parts, Action leave)
    {
        var hud = parts.Tab_Manager.GameObject;
        foreach (var child in hud.Transform.Children.ToArray())
            if (child.GameObject.Name is "Give up" or "B_Emote") child.GameObject.SetActive(false);
        // Left of the lives and the round tally, as tall as the two together.
        var tag = Panel("Watching", hud, new Rect(20, 12, 132, 108), new Color(0.16f, 0.18f, 0.22f, 0.92f));
        tag.Border = Edge;
        Label("Caption", tag.GameObject, new Rect(0, 10, 132, 34), "WATCHING", 19, Gold, bold: true);
        Button("Leave", tag.GameObject, new Rect(14, 56, 104, 38), "LEAVE", new Color(0.3f, 0.32f, 0.36f), leave, fontSize: 18);
        var card = hud.Transform.Children.Single(c => c.GameObject.Name == "Opponent card").GameObject;
        var caption = card.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.GameObject.Name == "Caption");
        caption.OnOneLine();
        card.AddComponent<WatchedCaption>(c => c.Caption = caption);
    }
}
