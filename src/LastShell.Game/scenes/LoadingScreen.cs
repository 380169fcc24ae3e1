using static LastShell.Game.scenes.HudWidgets;

namespace LastShell.Game.scenes;

/// <summary>
/// The loading screen over everything until the match starts, with its status line, the cancel button, and the
/// retry button shown when a backend request failed.
/// </summary>
internal static class LoadingScreen
{
    public static (GameObject Screen, Text State, GameObject Cancel, GameObject Retry) Build(Action cancel, Action retry)
    {
        var screen = new GameObject("LoadingScreen");
        screen.AddComponent<Canvas>(c => c.SortOrder = 10);
        Panel("Backdrop", screen, new Rect(0, 0, Canvas.Width, Canvas.Height), new Color(0.03f, 0.03f, 0.035f), ImageShape.Rectangle, catchesPointer: true);
        Label("Title", screen, new Rect(0, 200, Canvas.Width, 90), "LastShell", 72, Gold, bold: true);
        Panel("Shell", screen, new Rect(626, 300, 28, 60), new Color(0.8f, 0.1f, 0.08f));
        Panel("Shell head", screen, new Rect(624, 350, 32, 14), new Color(0.8f, 0.62f, 0.26f));
        var state = Label("T_LoadingState", screen, new Rect(120, 390, 1040, 80), "", 26, Ink);
        var cancelButton = Button("B_Cancel", screen, new Rect(540, 500, 200, 60), "Cancel", new Color(0.22f, 0.24f, 0.27f), cancel);
        var retryButton = Button("B_Retry", screen, new Rect(540, 580, 200, 60), "Retry", new Color(0.55f, 0.38f, 0.1f), retry);
        retryButton.GameObject.SetActive(false);
        return (screen, state, cancelButton.GameObject, retryButton.GameObject);
    }
}
