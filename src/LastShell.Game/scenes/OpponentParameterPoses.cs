using LastShell.Game.items;
using static LastShell.Game.items.FigureJoint;

namespace LastShell.Game.scenes;

/// <summary>
/// The opponent's poses by animator parameter, as local joint rotations in Euler degrees, the arms solved so the
/// hands reach the props' places: the mouth, the eye, the left shoulder, the gun in its shot poses. The figure faces
/// -z: a positive x turn swings a limb forward, leans the chest back and tips the head back.
/// </summary>
internal static class OpponentParameterPoses
{
    public static List<ParameterPose> Poses() =>
    [
        // Always held: a slow breath.
        new ParameterPose().Swing(Waist, new Vector3(1.5f, 0, 0), 0.25f),
        // The syringe of the Medkit, driven into the left shoulder, the head turned to it.
        new ParameterPose { Parameter = "smoke" }
            .Turn(Waist, new Vector3(-4, 0, 0))
            .Turn(Neck, new Vector3(-10, -25, 0))
            .Turn(RightShoulder, new Vector3(16, -46, 53))
            .Turn(RightElbow, new Vector3(93, 0, 0)),
        // Bent over the table, the Magnifying glass at the eye.
        new ParameterPose { Parameter = "lookAtRound" }
            .Turn(Waist, new Vector3(-22, 0, 0))
            .Turn(Neck, new Vector3(-28, 0, 0))
            .Turn(RightShoulder, new Vector3(63, -14, 36))
            .Turn(RightElbow, new Vector3(112, 0, 0)),
        // The can at the mouth, the head tipped back.
        new ParameterPose { Parameter = "drink" }
            .Turn(Waist, new Vector3(2, 0, 0))
            .Turn(Neck, new Vector3(32, 0, 0))
            .Turn(RightShoulder, new Vector3(42, -57, 52))
            .Turn(RightElbow, new Vector3(137, 0, 0)),
        // Sawing over the table: the saw arm goes back and forth, the other hand holds on.
        new ParameterPose { Parameter = "saw" }
            .Turn(Waist, new Vector3(-20, 0, 0))
            .Turn(Neck, new Vector3(-22, 0, 0))
            .Turn(RightShoulder, new Vector3(38, -7, 11))
            .Turn(RightElbow, new Vector3(104, 0, 0))
            .Turn(LeftShoulder, new Vector3(27, 4, -14))
            .Turn(LeftElbow, new Vector3(100, 0, 0))
            .Swing(RightShoulder, new Vector3(16, 0, 0), 2.5f),
        // Leaning in to aim across the table: the right hand at the grip, the left reaching for the fore-end.
        new ParameterPose { Parameter = "shoot" }
            .Turn(Waist, new Vector3(-30, 0, 0))
            .Turn(Neck, new Vector3(-12, 0, 0))
            .Turn(RightShoulder, new Vector3(79, 18, -7))
            .Turn(RightElbow, new Vector3(96, 0, 0))
            .Turn(LeftShoulder, new Vector3(125, 0, -38))
            .Turn(LeftElbow, new Vector3(8, 0, 0)),
        // The muzzle turned on itself: both hands on the barrel, the head pulled back.
        new ParameterPose { Parameter = "shootSelf" }
            .Turn(Waist, new Vector3(6, 0, 0))
            .Turn(Neck, new Vector3(20, 0, 0))
            .Turn(RightShoulder, new Vector3(53, -13, -1))
            .Turn(RightElbow, new Vector3(79, 0, 0))
            .Turn(LeftShoulder, new Vector3(56, 5, -41))
            .Turn(LeftElbow, new Vector3(78, 0, 0)),
        // Wrists together on the table in the cuffs, the head hung.
        new ParameterPose { Parameter = "cuffed" }
            .Turn(Waist, new Vector3(-8, 0, 0))
            .Turn(Neck, new Vector3(-22, 0, 0))
            .Turn(RightShoulder, new Vector3(35, -5, 17))
            .Turn(RightElbow, new Vector3(69, 0, 0))
            .Turn(LeftShoulder, new Vector3(37, 16, -5))
            .Turn(LeftElbow, new Vector3(69, 0, 0)),
    ];
}
