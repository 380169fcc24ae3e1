using LastShell.Game.match;
using LastShell.Game.ui;

namespace LastShell.Game.scenes;

/// <summary>
/// The game's own room behind the menu: the lamp-lit table with the gun at rest and a few shells beside it,
/// the opponent's chair empty, seen from a camera drifting slowly round the table.
/// </summary>
internal static class MenuBackdrop
{
    public static void Build()
    {
        var m = new GamePalette();
        var table = GameRoom.Build(m);
        var gun = GunModel.Build(m);
        // Only the look: nothing here is touched or shot.
        foreach (var collider in new[] { table.GetComponent<BoxCollider>(), gun.Root.GetComponent<BoxCollider>() })
            if (collider is not null) collider.Enabled = false;
        var shells = new GameObject("Loose shells");
        var at = GamePoses.GunRest + new Vector3(2.2f, -0.74f + RoundModel.Diameter / 2, -1.4f);
        float[] turns = [12, 40, 77];
        for (int i = 0; i < turns.Length; i++)
        {
            var shell = RoundModel.Create("Shell", shells, m, at + new Vector3(i * 0.55f, 0, i * 0.35f), new Vector3(90, turns[i], 0));
            shell.GetComponent<RoundMark>()?.Show(i != 1);
            if (i != 1 && shell.GetComponent<MeshRenderer>() is { } hull) hull.Material = m.LiveRound;
        }

        var eye = new GameObject("Menu Camera");
        eye.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.Background = new Color(0.02f, 0.02f, 0.025f);
        });
        eye.AddComponent<CameraDrift>(d => d.LookAt = GamePoses.TableCentre + new Vector3(-2.5f, 1.5f, -1f));
    }
}
