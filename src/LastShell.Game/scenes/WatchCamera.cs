using LastShell.Game.match;

namespace LastShell.Game.scenes;

/// <summary>A watcher sees the table from the replay's neutral eye; the watched player's own eye is switched off once the scene is up.</summary>
internal sealed class WatchCamera : Component
{
    public GameObject Eye = null!;

    public static void Build()
    {
        var eye = new GameObject("Watch camera");
        eye.Transform.Position = ReplayScene.NeutralEye;
        eye.Transform.EulerAngles = ReplayScene.NeutralAngles;
        eye.AddComponent<Camera>(c => c.FieldOfView = GamePoses.CameraFieldOfView);
        eye.AddComponent<WatchCamera>(w => w.Eye = eye);
    }

    protected override void Start()
    {
        var own = FindObjectOfType<Player>(includeInactive: true)?.PlayerCamera.GameObject;
        if (own is not null && own != Eye) own.SetActive(false);
    }
}
