using LastShell.Game.ui;

namespace LastShell.Game.scenes;

/// <summary>A clear sheet over the whole view, under the HUD, that turns red for a moment when the local player is hit.</summary>
internal static class HitFlashOverlay
{
    public static HitFlash Build()
    {
        var root = new GameObject("Hit flash");
        root.AddComponent<Canvas>();
        var sheet = HudWidgets.Panel("Hit flash sheet", root, new Rect(0, 0, Canvas.Width, Canvas.Height), Color.Clear, ImageShape.Rectangle);
        return root.AddComponent<HitFlash>(f => f.Overlay = sheet);
    }
}
