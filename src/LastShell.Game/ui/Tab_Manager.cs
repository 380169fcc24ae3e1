/*
 * Shows and hides tab objects: opening activates the tab, fades in its backdrop and grows its
 * first child from nothing, while closing plays both tweens in reverse and leaves a coroutine to
 * deactivate the tab. Tweens and wait run on real time, so tabs also work at time scale 0.
 */
namespace LastShell.Game.ui;

/// <summary>Opens and closes full-screen tabs with a sound and a real-time animation.</summary>
public sealed class Tab_Manager : Component
{
    private static readonly Color Shade = new(0, 0, 0, 120f / 255f);

    /// <summary>Seconds the backdrop takes to fade, opening and closing.</summary>
    public float Timer = 0.3f;

    public void OpenTab(GameObject tab)
    {
        AudioManager.Play("open");
        tab.SetActive(true);
        var panel = tab.Transform.GetChild(0).GameObject;
        // Starts the panel at zero so that reopening a tab always grows it from nothing.
        panel.Transform.LocalScale = Vector3.Zero;
        if (tab.GetComponent<Image>() is { } backdrop)
            Tween.Color(backdrop, Shade, Timer).SetEase(Ease.In).SetUpdate(realTime: true);
        Tween.Scale(panel, Vector3.One, 0.3f).SetEase(Ease.InOut).SetUpdate(realTime: true);
    }

    public void CloseTab(GameObject tab)
    {
        AudioManager.Play("close");
        if (tab.GetComponent<Image>() is { } backdrop)
            Tween.Color(backdrop, Color.Clear, Timer).SetEase(Ease.In).SetUpdate(realTime: true);
        if (tab.Transform.ChildCount > 0)
            Tween.Scale(tab.Transform.GetChild(0).GameObject, Vector3.Zero, 0.3f).SetEase(Ease.InOut).SetUpdate(realTime: true);
        StartCoroutine(DeactivateCor(tab));
    }

    private static IEnumerator DeactivateCor(GameObject tab)
    {
        // Matches the 0.3 s scale tween, so the panel has finished shrinking before it vanishes; a
        // longer Timer would have its fade cut short.
        yield return new WaitForSecondsRealtime(0.3f);
        tab.SetActive(false);
    }
}
