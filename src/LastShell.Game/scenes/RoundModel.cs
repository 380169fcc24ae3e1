using LastShell.Game.match;
using static LastShell.Game.scenes.SceneShapes;

namespace LastShell.Game.scenes;

/// <summary>A shotgun shell: a coloured hull on a brass head, with the bright band that marks a live round.</summary>
internal static class RoundModel
{
    public const float Length = 0.9f;
    public const float Diameter = 0.34f;

    public static GameObject Create(string name, GameObject? parent, GamePalette m, Vector3 position, Vector3 euler = default)
    {
        var hull = Part(name, parent, PrimitiveMesh.Cylinder, m.BlankRound, position, new Vector3(Diameter, Length, Diameter), euler);
        // Children are sized in the hull's own units.
        Part("Head", hull, PrimitiveMesh.Cylinder, m.Brass, new Vector3(0, -0.4f, 0), new Vector3(1.08f, 0.22f, 1.08f));
        Part("Rim", hull, PrimitiveMesh.Cylinder, m.Brass, new Vector3(0, -0.5f, 0), new Vector3(1.18f, 0.04f, 1.18f));
        var band = Part("Live band", hull, PrimitiveMesh.Cylinder, m.LiveBand, new Vector3(0, 0.28f, 0), new Vector3(1.06f, 0.16f, 1.06f));
        Part("Crimp", band, PrimitiveMesh.Cylinder, m.LiveBand, new Vector3(0, 1.4f, 0), new Vector3(0.7f, 0.4f, 0.7f));
        band.SetActive(false);
        hull.AddComponent<RoundMark>(r => r.Band = band);
        return hull;
    }
}
