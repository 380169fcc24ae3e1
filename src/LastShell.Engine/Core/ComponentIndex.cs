namespace LastShell.Engine.Core;

/// <summary>
/// The world's components of each type searched for, in creation order, so a search walks only its own kind instead
/// of every component with a type check each. A type's list is made at its first search and then kept as components
/// are tracked and compacted away; whether one is active, enabled or destroyed is asked at each search.
/// </summary>
internal sealed class ComponentIndex
{
    private readonly List<Component> _all;
    private readonly Dictionary<Type, List<Component>> _bySearchedType = new();
    // For each concrete component type, the lists it belongs in; forgotten whenever a new type is searched for.
    private readonly Dictionary<Type, List<Component>[]> _listsOfConcreteType = new();

    public ComponentIndex(List<Component> all) => _all = all;

    /// <summary>The tracked components that are <paramref name="type"/>, in creation order, destroyed ones included until compacted.</summary>
    public List<Component> Of(Type type)
    {
        if (_bySearchedType.TryGetValue(type, out var list)) return list;
        list = new List<Component>();
        foreach (var c in _all)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) list.Add(c);
        _bySearchedType.Add(type, list);
        _listsOfConcreteType.Clear();
        return list;
    }

    /// <summary>Files a newly tracked component, the newest of all, at the end of each list it belongs in.</summary>
    public void Added(Component component)
    {
        var type = component.GetType();
        if (!_listsOfConcreteType.TryGetValue(type, out var lists))
        {
            var found = new List<List<Component>>();
            foreach (var (searched, list) in _bySearchedType)
                if (searched.IsAssignableFrom(type)) found.Add(list);
            lists = found.ToArray();
            _listsOfConcreteType.Add(type, lists);
        }
        foreach (var list in lists) list.Add(component);
    }

    public void RemoveDestroyed()
    {
        foreach (var list in _bySearchedType.Values) list.RemoveAll(static c => c.IsDestroyed);
    }
}
