using LastShell.Game.match;
using LastShell.Game.replay;
using static LastShell.Game.scenes.HudWidgets;

namespace LastShell.Game.scenes;

/// <summary>
/// The "Replay" scene: the game scene playing <see cref="RecordPlayback.Pending"/>, seen from a raised neutral
/// camera that shows both rows of items, with the replay's bar of controls at the bottom.
/// </summary>
public static class ReplayScene
{
    public const string Name = "Replay";

    /// <summary>High over the local side's end of the table, looking down on both rows, the gun and the rounds.</summary>
    public static readonly Vector3 NeutralEye = new(-18.5f, 9.5f, -4.5f);
    public static readonly Vector3 NeutralAngles = new(52, 0, 0);

    private static readonly Color Bar = new(0.05f, 0.05f, 0.06f, 0.86f);
    private static readonly Color Control = new(0.2f, 0.21f, 0.25f, 0.95f);

    public static void Build()
    {
        Info.ResetState();
        Info.Replay = true;
        GameScene.Build();
        var eye = new GameObject("Replay camera");
        eye.Transform.Position = NeutralEye;
        eye.Transform.EulerAngles = NeutralAngles;
        eye.AddComponent<Camera>(c => c.FieldOfView = GamePoses.CameraFieldOfView);

        var hud = new GameObject("Replay HUD");
        hud.AddComponent<Canvas>(c => c.SortOrder = 10);
        var bar = Panel("Replay bar", hud, new Rect(250, 636, 780, 70), Bar, catchesPointer: true);
        bar.Border = Edge;
        var status = Label("T_ReplayStatus", bar.GameObject, new Rect(0, 4, 780, 20), "REPLAY", 15, Muted);
        var controls = hud.AddComponent<ReplayControls>(c => c.Status = status);
        var pause = Button("B_ReplayPause", bar.GameObject, new Rect(14, 26, 130, 38), "PAUSE", Control, controls.TogglePause);
        controls.PauseCaption = pause.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        float x = 156;
        foreach (float speed in ReplayControls.Speeds)
        {
            Button($"B_Replay{speed:0}x", bar.GameObject, new Rect(x, 26, 70, 38), $"{speed:0}x", Control, () => controls.SetSpeed(speed));
            x += 80;
        }
        Button("B_ReplayNext", bar.GameObject, new Rect(x + 4, 26, 200, 38), "NEXT SHOT", Control, controls.StepToNextShot);
        Button("B_ReplayLeave", bar.GameObject, new Rect(646, 26, 120, 38), "LEAVE", new Color(0.42f, 0.1f, 0.09f, 0.92f), controls.Leave);
        hud.AddComponent<ReplayStart>(s =>
        {
            s.Controls = controls;
            s.NeutralCamera = eye;
        });
    }
}
