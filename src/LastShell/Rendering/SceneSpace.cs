using System.Numerics;

namespace LastShell.Desktop.Rendering;

/// <summary>
/// The engine's scene space is left-handed (z forward), OpenGL's right-handed (z towards the viewer).
/// Flipping z on both sides, F·M·F, carries a transform over without mirroring the meshes.
/// </summary>
public static class SceneSpace
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRender(Vector3 scenePoint) => new(scenePoint.X, scenePoint.Y, -scenePoint.Z);

    /// <summary>A scene object's local-to-world matrix as Raylib wants it: in render space, column vectors.</summary>
    public static Matrix4x4 ToRender(Matrix4x4 localToWorld) => Matrix4x4.Transpose(FlipZ * localToWorld * FlipZ);

    /// <summary>The length of each local axis in the world, i.e. the object's overall scale per axis.</summary>
    public static Vector3 AxisLengths(Matrix4x4 localToWorld) => new(
        new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).Length(),
        new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).Length(),
        new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).Length());
}
