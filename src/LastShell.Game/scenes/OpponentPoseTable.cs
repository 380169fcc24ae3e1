using LastShell.Game.items;
using static LastShell.Game.items.FigureJoint;

namespace LastShell.Game.scenes;

/// <summary>
/// The opponent's poses by animator parameter, as local joint rotations in Euler degrees. The figure faces -z:
/// a positive x turn swings an arm or a leg forward, tips the head back and leans the chest back.
/// </summary>
internal static class OpponentPoseTable
{
    public static List<OpponentPose> Poses() =>
    [
        // Always held: a slow breath.
        new OpponentPose().Swing(Waist, new Vector3(1.5f, 0, 0), 0.25f),
        // The syringe of the Medkit, driven into the left shoulder.
        new OpponentPose { Parameter = "smoke" }
            .Turn(Neck, new Vector3(-10, -25, 0))
            .Turn(RightShoulder, new Vector3(75, 0, 40))
            .Turn(RightElbow, new Vector3(105, 0, 0)),
        // The Magnifying glass held over the gun, the head bent to it.
        new OpponentPose { Parameter = "lookAtRound" }
            .Turn(Waist, new Vector3(-22, 0, 0))
            .Turn(Neck, new Vector3(-28, 0, 0))
            .Turn(RightShoulder, new Vector3(95, 0, 12))
            .Turn(RightElbow, new Vector3(35, 0, 0)),
        // The can at the mouth, the head tipped back.
        new OpponentPose { Parameter = "drink" }
            .Turn(Neck, new Vector3(32, 0, 0))
            .Turn(RightShoulder, new Vector3(70, 0, 28))
            .Turn(RightElbow, new Vector3(115, 0, 0)),
        // Sawing the barrel: bent over the gun, the saw arm going back and forth.
        new OpponentPose { Parameter = "saw" }
            .Turn(Waist, new Vector3(-20, 0, 0))
            .Turn(Neck, new Vector3(-22, 0, 0))
            .Turn(LeftShoulder, new Vector3(78, 0, -8))
            .Turn(LeftElbow, new Vector3(25, 0, 0))
            .Turn(RightShoulder, new Vector3(82, 0, 10))
            .Turn(RightElbow, new Vector3(20, 0, 0))
            .Swing(RightShoulder, new Vector3(14, 0, 0), 2.5f),
        // Aiming the gun across the table: both arms out.
        new OpponentPose { Parameter = "shoot" }
            .Turn(Waist, new Vector3(-8, 0, 0))
            .Turn(Neck, new Vector3(-4, 0, 0))
            .Turn(LeftShoulder, new Vector3(86, 0, 12))
            .Turn(LeftElbow, new Vector3(6, 0, 0))
            .Turn(RightShoulder, new Vector3(84, 0, -12))
            .Turn(RightElbow, new Vector3(8, 0, 0)),
        // The muzzle turned on itself: arms bent in, the head pulled back.
        new OpponentPose { Parameter = "shootSelf" }
            .Turn(Waist, new Vector3(4, 0, 0))
            .Turn(Neck, new Vector3(18, 0, 0))
            .Turn(LeftShoulder, new Vector3(72, 0, 14))
            .Turn(LeftElbow, new Vector3(62, 0, 0))
            .Turn(RightShoulder, new Vector3(72, 0, -14))
            .Turn(RightElbow, new Vector3(62, 0, 0)),
        // Hands cuffed together on the table, the head hung.
        new OpponentPose { Parameter = "cuffed" }
            .Turn(Neck, new Vector3(-22, 0, 0))
            .Turn(LeftShoulder, new Vector3(48, 0, 18))
            .Turn(LeftElbow, new Vector3(52, 0, 0))
            .Turn(RightShoulder, new Vector3(48, 0, -18))
            .Turn(RightElbow, new Vector3(52, 0, 0)),
    ];
}
