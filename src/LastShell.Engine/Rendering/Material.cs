namespace LastShell.Engine.Rendering;

/// <summary>The look of a surface: a name and a colour, and an optional mark drawn on it.</summary>
public sealed class Material(string name, Color color)
{
    public string Name { get; set; } = name;
    public Color Color { get; set; } = color;

    /// <summary>Light the surface gives off on its own (0 none, 1 full), for lamps, flashes and screens.</summary>
    public float Emission { get; set; }

    public Material Copy() => new(Name, Color) { Emission = Emission };
}
