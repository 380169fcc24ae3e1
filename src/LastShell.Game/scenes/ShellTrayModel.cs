using LastShell.Game.match;
using static LastShell.Game.scenes.SceneShapes;

namespace LastShell.Game.scenes;

/// <summary>A low tray on the felt to the right of the gun, with a place for each round of the largest load.</summary>
internal static class ShellTrayModel
{
    private const int Places = 8;
    private const float Spacing = 0.5f;
    private const float ShellScale = 1.3f;

    public static ShellTray Build(GamePalette m, References refs)
    {
        var tray = Pivot("Shell tray", null, GamePoses.ShellTray, new Vector3(0, GamePoses.ShellTrayTurn, 0));
        float width = Places * Spacing + 0.5f;
        Box("Tray", tray, m.Housing, new Vector3(0, 0.04f, 0), new Vector3(width, 0.08f, 1.7f));
        Box("Tray lip near", tray, m.Brass, new Vector3(0, 0.12f, -0.82f), new Vector3(width, 0.14f, 0.06f));
        Box("Tray lip far", tray, m.Brass, new Vector3(0, 0.12f, 0.82f), new Vector3(width, 0.14f, 0.06f));
        var shells = new List<GameObject>();
        for (int i = 0; i < Places; i++)
        {
            // Lying down, head toward the player, in the order they came out from the left.
            var at = new Vector3((i - (Places - 1) / 2f) * Spacing, 0.08f + RoundModel.Diameter * ShellScale / 2, 0);
            var shell = RoundModel.Create("Spent round " + i, tray, m, at, new Vector3(-90, 0, 0));
            shell.Transform.LocalScale *= ShellScale;
            shell.SetActive(false);
            shells.Add(shell);
        }
        return tray.AddComponent<ShellTray>(t =>
        {
            t.Ref = refs;
            t.Shells = shells;
        });
    }
}
