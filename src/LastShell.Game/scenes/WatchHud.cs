using static LastShell.Game.scenes.HudWidgets;

namespace LastShell.Game.scenes;

/// <summary>
/// The HUD of a watcher: a watcher plays no side, so the give-up and emote buttons go; a tag says it watches, and
/// Leave goes back to the menu without a word to the room.
/// </summary>
internal static class WatchHud
{
    public static void Apply(GameHud parts, Action leave)
    {
        var hud = parts.Tab_Manager.GameObject;
        foreach (var child in hud.Transform.Children.ToArray())
            if (child.GameObject.Name is "Give up" or "B_Emote") child.GameObject.SetActive(false);
        var tag = Panel("Watching", hud, new Rect(20, 20, 300, 46), new Color(0.16f, 0.18f, 0.22f, 0.92f));
        Label("Caption", tag.GameObject, new Rect(16, 0, 150, 46), "WATCHING", 20, Gold, TextAlign.Left, bold: true);
        Button("Leave", tag.GameObject, new Rect(186, 6, 104, 34), "LEAVE", new Color(0.3f, 0.32f, 0.36f), leave, fontSize: 18);
    }
}
