using System.Numerics;
using LastShell.Engine.Core;
using LastShell.Engine.Rendering;

namespace LastShell.Desktop.Preview;

/// <summary>Shows which way the axes point on screen: a camera at the origin with no rotation, boxes at +x, -x and +y in front of it.</summary>
public static class PreviewAxes
{
    public static void Build()
    {
        var camera = new GameObject("Camera");
        camera.AddComponent<Camera>(c => c.Background = new Color(0.05f, 0.05f, 0.05f));
        PreviewScenes.Light("Ambient", LightKind.Ambient, Vector3.Zero, Color.White, 1f);
        PreviewScenes.Shape("Right", PrimitiveMesh.Box, new Vector3(2f, 0f, 6f), Vector3.One, new Color(0.9f, 0.1f, 0.1f));
        PreviewScenes.Shape("Left", PrimitiveMesh.Box, new Vector3(-2f, 0f, 6f), Vector3.One, new Color(0.1f, 0.8f, 0.1f));
        PreviewScenes.Shape("Up", PrimitiveMesh.Box, new Vector3(0f, 1.6f, 6f), Vector3.One, new Color(0.1f, 0.2f, 0.95f));
        // Behind the camera: never to be seen.
        PreviewScenes.Shape("Behind", PrimitiveMesh.Box, new Vector3(0f, 0f, -6f), new Vector3(20f, 20f, 1f), Color.White);
    }
}
