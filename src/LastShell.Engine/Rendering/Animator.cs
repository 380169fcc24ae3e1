using LastShell.Engine.Core;

namespace LastShell.Engine.Rendering;

/// <summary>Boolean parameters that an animation in code reads to choose and blend poses.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    public event Action<string, bool>? ParameterChanged;

    public void SetBool(string name, bool value)
    {
        _bools.TryGetValue(name, out var old);
        _bools[name] = value;
        if (old != value) ParameterChanged?.Invoke(name, value);
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public IReadOnlyDictionary<string, bool> Parameters => _bools;
}
