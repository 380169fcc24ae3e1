namespace LastShell.Game.ui;

/// <summary>
/// Keeps the camera on a point while it drifts slowly round it in real time: a few degrees either way and a
/// little up and down, never still, never fast enough to draw the eye from the screen in front.
/// </summary>
public sealed class CameraDrift : Component
{
    public Vector3 LookAt;
    public float Distance = 20f;
    public float Height = 7f;
    public float SwayDegrees = 9f;
    public float SwaySeconds = 46f;
    public float BobHeight = 0.8f;
    public float BobSeconds = 29f;

    protected override void Update()
    {
        double t = World.RealTime;
        float yaw = SwayDegrees * MathF.PI / 180f * MathF.Sin((float)(t * MathF.Tau / SwaySeconds));
        float height = Height + BobHeight * MathF.Sin((float)(t * MathF.Tau / BobSeconds));
        var eye = LookAt + new Vector3(MathF.Sin(yaw) * Distance, height, -MathF.Cos(yaw) * Distance);
        var d = Vector3.Normalize(LookAt - eye);
        Transform.Position = eye;
        // Pitch down is a positive turn about x; yaw is measured from +z toward +x.
        Transform.EulerAngles = new Vector3(-MathF.Asin(d.Y), MathF.Atan2(d.X, d.Z), 0) * (180f / MathF.PI);
    }
}
