/*
 * Creates the objects that the scene models are assembled from. Box and Rod go through Part, which
 * adds a scale and a mesh to what Pivot makes, so naming, parenting and placing happen in Pivot
 * alone.
 */
namespace LastShell.Game.scenes;

/// <summary>Primitive parts and empty pivots placed in their parent's frame.</summary>
internal static class SceneShapes
{
    /// <summary>
    /// The scale also applies to children attached later, whose positions and sizes are then in
    /// this part's units. Parent them to a pivot instead where plain units are wanted.
    /// </summary>
    public static GameObject Part(string name, GameObject? parent, PrimitiveMesh mesh, Material material,
        Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var go = Pivot(name, parent, position, euler);
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
        });
        return go;
    }

    /// <summary>
    /// With a null parent the local position and angles are world values.
    /// </summary>
    public static GameObject Pivot(string name, GameObject? parent, Vector3 position, Vector3 euler = default)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalEulerAngles = euler;
        return go;
    }

    public static GameObject Box(string name, GameObject? parent, Material m, Vector3 position, Vector3 size, Vector3 euler = default) =>
        Part(name, parent, PrimitiveMesh.Box, m, position, size, euler);

    /// <summary>A cylinder whose axis lies along the parent's z (forward) axis.</summary>
    public static GameObject Rod(string name, GameObject? parent, Material m, Vector3 position, float diameter, float length) =>
        Part(name, parent, PrimitiveMesh.Cylinder, m, position, new Vector3(diameter, length, diameter), new Vector3(90, 0, 0));
}
