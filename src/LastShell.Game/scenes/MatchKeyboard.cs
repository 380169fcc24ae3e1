using LastShell.Game.match;
using LastShell.Game.ui;
using static LastShell.Game.scenes.HudWidgets;

namespace LastShell.Game.scenes;

/// <summary>The match's keyboard: the keys of the table, the focus ring for tabs, the key hints and the pause menu.</summary>
internal static class MatchKeyboard
{
    public static void Build(References refs, GameObject hud, GameObject chooseShoot, GameObject quitTab, GameObject loadingScreen)
    {
        // Under the lives and the round tally: clear of them, the targets, the turn pill and the notices low in the middle.
        var box = Panel("Key hint", hud, new Rect(20, 132, 560, 34), Card);
        box.CornerRadius = 17;
        var line = Label("T_KeyHint", box.GameObject, new Rect(16, 0, 544, 34), "", 18, Ink, TextAlign.Left);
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
