using LastShell.Game.items;
using LastShell.Game.match;
using static LastShell.Game.scenes.SceneShapes;

namespace LastShell.Game.scenes;

/// <summary>
/// Pictures of the game's own 3D models for the menu's images: each item as it lies on the table, a shell, and the
/// lamp-lit table with the gun. The models are hidden copies under <c>parent</c>; the front end draws each once.
/// </summary>
internal static class MenuPictures
{
    private static readonly Vector3 FromAbove = new(0.45f, -0.75f, 1f);

    public static ModelPicture Item(GameObject parent, GamePalette m, int itemType)
    {
        var model = itemType switch
        {
            ItemTypes.Medkit => ItemModels.Medkit(parent, m),
            ItemTypes.HandSaw => ItemModels.HandSaw(parent, m),
            ItemTypes.MagnifyingGlass => ItemModels.MagnifyingGlass(parent, m),
            ItemTypes.EnergyDrink => ItemModels.EnergyDrink(parent, m),
            _ => ItemModels.Handcuffs(parent, m),
        };
        return Hidden(model, itemType == ItemTypes.EnergyDrink ? new Vector3(0.3f, -0.35f, 1f) : FromAbove);
    }

    /// <summary>A live shell lying beside a blank.</summary>
    public static ModelPicture Shells(GameObject parent, GamePalette m)
    {
        var pair = Pivot("Shells picture", parent, Vector3.Zero);
        var live = RoundModel.Create("Live", pair, m, new Vector3(-0.25f, 0, 0), new Vector3(90, 20, 0));
        live.GetComponent<RoundMark>()!.Show(true);
        live.GetComponent<MeshRenderer>()!.Material = m.LiveRound;
        RoundModel.Create("Blank", pair, m, new Vector3(0.3f, 0, 0.1f), new Vector3(90, -15, 0));
        return Hidden(pair, FromAbove);
    }

    /// <summary>A corner of the table under its lamp: the felt, the gun at rest and three shells, in warm light.</summary>
    public static ModelPicture Table(GameObject parent, GamePalette m)
    {
        var table = Pivot("Table picture", parent, Vector3.Zero);
        Box("Felt", table, m.Felt, new Vector3(0, -0.02f, 0), new Vector3(6f, 0.04f, 4.4f));
        var gun = GunModel.Build(m);
        gun.Root.Transform.SetParent(table.Transform);
        gun.Root.Transform.LocalPosition = new Vector3(0.3f, 0.32f, 0.3f);
        gun.Root.Transform.LocalEulerAngles = new Vector3(0, 62, 0);
        gun.Root.Transform.LocalScale = Vector3.One * 0.75f;
        float[] turns = [10, 55, 100];
        for (int i = 0; i < turns.Length; i++)
        {
            var shell = RoundModel.Create("Shell", table, m, new Vector3(-1.2f + i * 0.55f, RoundModel.Diameter / 2, -1.3f + i * 0.2f), new Vector3(90, turns[i], 0));
            if (i == 1) continue;
            shell.GetComponent<RoundMark>()!.Show(true);
            shell.GetComponent<MeshRenderer>()!.Material = m.LiveRound;
        }
        Pivot("Lamp", table, new Vector3(-0.5f, 4f, 0.2f)).AddComponent<Light>(l =>
        {
            l.LightColor = new Color(1f, 0.82f, 0.6f);
            l.Intensity = 1.6f;
            l.Range = 14f;
        });
        Pivot("Ambient", table, Vector3.Zero).AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Ambient;
            l.LightColor = new Color(0.45f, 0.5f, 0.62f);
            l.Intensity = 0.25f;
        });
        return Hidden(table, new Vector3(0.2f, -0.7f, 1f), fill: 1.7f);
    }

    private static ModelPicture Hidden(GameObject model, Vector3 view, float fill = 1.15f)
    {
        model.SetActive(false);
        return new ModelPicture(model) { ViewDirection = view, Fill = fill };
    }
}
