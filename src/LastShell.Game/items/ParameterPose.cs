namespace LastShell.Game.items;

/// <summary>
/// The pose one animator parameter calls for: local rotations (Euler degrees) of some joints of the figure, and
/// an optional back-and-forth swing of one joint while the pose holds. An empty parameter is always held.
/// </summary>
public sealed class ParameterPose
{
    public string Parameter = "";
    public List<(FigureJoint Joint, Vector3 Euler)> Joints = new();
    public FigureJoint? SwingJoint;

    /// <summary>The swing's turn at its widest, in Euler degrees in the joint's own frame.</summary>
    public Vector3 SwingTurn;
    public float SwingPerSecond;

    public ParameterPose Turn(FigureJoint joint, Vector3 euler)
    {
        Joints.Add((joint, euler));
        return this;
    }

    public ParameterPose Swing(FigureJoint joint, Vector3 turn, float perSecond)
    {
        SwingJoint = joint;
        SwingTurn = turn;
        SwingPerSecond = perSecond;
        return this;
    }
}
