using LastShell.Engine.Core;

namespace LastShell.Engine.Rendering;

/// <summary>A highlight drawn around the object and its children's shapes while enabled.</summary>
public sealed class Outline : Component
{
    public Color OutlineColor = new(1f, 0.85f, 0.35f);
    public float Width = 0.04f;
}
