using System.Numerics;
using LastShell.Engine.Core;
using LastShell.Engine.Rendering;

namespace LastShell.Desktop.Preview;

/// <summary>The front end's own small scenes, for seeing and checking the renderer apart from the game.</summary>
public static class PreviewScenes
{
    /// <summary>A lit table top with a few shapes, an outline, a see-through box and a canvas with text and a button.</summary>
    public const string Table = "Preview";

    /// <summary>Three boxes before a camera that looks along +z: red on the right (+x), green on the left, blue above (+y).</summary>
    public const string Axes = "Axes";

    public static void Register(World world)
    {
        world.RegisterScene(Table, PreviewTable.Build);
        world.RegisterScene(Axes, PreviewAxes.Build);
    }

    internal static GameObject Shape(string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color, GameObject? parent = null)
    {
        var obj = new GameObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = new Material(name, color);
        });
        return obj;
    }

    internal static void Light(string name, LightKind kind, Vector3 position, Color color, float intensity, float range = 25f)
    {
        var obj = new GameObject(name);
        obj.Transform.LocalPosition = position;
        obj.AddComponent<Light>(l =>
        {
            l.Kind = kind;
            l.LightColor = color;
            l.Intensity = intensity;
            l.Range = range;
        });
    }
}
