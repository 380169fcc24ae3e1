namespace LastShell.Game.items;

/// <summary>The joints of the opponent figure that its poses turn, in the order of <see cref="PoseBlender.Joints"/>.</summary>
public enum FigureJoint
{
    Waist,
    Neck,
    LeftShoulder,
    LeftElbow,
    RightShoulder,
    RightElbow,
    LeftHip,
    LeftKnee,
    RightHip,
    RightKnee,
}
