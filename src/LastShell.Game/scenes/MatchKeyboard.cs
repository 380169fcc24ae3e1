using LastShell.Game.match;
using LastShell.Game.ui;
using static LastShell.Game.scenes.HudWidgets;

namespace LastShell.Game.scenes;

/// <summary>The match's keyboard: the keys of the table, the focus ring for tabs, the key hints and the pause menu.</summary>
internal static class MatchKeyboard
{
    public static void Build(References refs, GameObject hud, GameObject chooseShoot, GameObject quitTab, GameObject loadingScreen)
    {
        var box = Panel("Key hint", hud, new Rect(380, 86, 520, 36), Card);
        box.CornerRadius = 18;
        var line = Label("T_KeyHint", box.GameObject, new Rect(0, 0, 520, 36), "", 18, Ink);
        line.RichText = false;
        box.GameObject.SetActive(false);
        var hints = hud.AddComponent<KeyHints>(h =>
        {
            h.Ref = refs;
            h.ChooseShoot = chooseShoot;
            h.Box = box.GameObject;
            h.Line = line;
        });
        MatchPauseTab.Build(refs, hud, quitTab, loadingScreen);
        var ring = hud.AddComponent<FocusRing>();
        hud.AddComponent<MatchKeys>(k =>
        {
            k.Ref = refs;
            k.ChooseShoot = chooseShoot;
            k.Ring = ring;
            k.Hints = hints;
        });
    }
}
