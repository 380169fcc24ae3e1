namespace LastShell.Game.match;

/// <summary>A named position and rotation (Euler degrees); the gun's poses and saved camera poses.</summary>
public sealed class SimpleTransform
{
    public string? Name;
    public Vector3 Position;
    public Vector3 EulerAngles;

    public SimpleTransform(Vector3 position, Vector3 eulerAngles)
    {
        Position = position;
        EulerAngles = eulerAngles;
    }

    public SimpleTransform(string name, Vector3 position, Vector3 eulerAngles) : this(position, eulerAngles) => Name = name;

    /// <summary>The first pose in list order whose name matches exactly, or null.</summary>
    public static SimpleTransform? FindPosByName(string name, IEnumerable<SimpleTransform> positions)
    {
        foreach (var p in positions)
            if (string.Equals(p.Name, name, StringComparison.Ordinal)) return p;
        return null;
    }
}
