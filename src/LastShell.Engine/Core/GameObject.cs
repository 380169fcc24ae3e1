/*
 * Ties a transform and a list of components to the world that was running at construction. Whether
 * an object is active is computed from its own flag and its ancestors' flags, not stored, so a
 * change of flag or parent compares the state before and after and walks the subtree only when it
 * differs. That walk, like adding a component, hands each component to the world's lifecycle,
 * which makes the callbacks. Searches read the component lists directly and skip destroyed
 * components.
 */
namespace LastShell.Engine.Core;

/// <summary>A named object of a scene: a transform, components and an active flag.</summary>
public sealed class GameObject
{
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject", GameObject? parent = null)
    {
        World = World.Running;
        Name = name;
        Transform = new Transform(this);
        World.Register(this);
        if (parent is not null) Transform.SetParent(parent.Transform);
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    public World World { get; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyRequested { get; set; }

    /// <summary>Set for an object that survives scene loads (only roots can).</summary>
    public bool KeepOnLoad { get; private set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => !IsDestroyed && _activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    public IReadOnlyList<Component> Components => ComponentList;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Must be read before the flag changes. Under an inactive parent it is false both before
        // and after, so no callbacks run.
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        World.HierarchyChanged();
        PropagateActivation(was);
    }

    /// <summary>Keeps this object, moved to the root, alive across scene loads.</summary>
    public void MarkKeepOnLoad()
    {
        if (Transform.Parent is not null) Transform.SetParent(null, keepWorldPose: true);
        KeepOnLoad = true;
    }

    /// <summary>
    /// The caller passes the active state from before the move, since it can no longer be computed
    /// here.
    /// </summary>
    internal void OnParentChanged(bool wasActive)
    {
        World.HierarchyChanged();
        PropagateActivation(wasActive);
    }

    private void PropagateActivation(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now != wasActive) ApplyActivation(now);
    }

    private void ApplyActivation(bool active)
    {
        // Walks a copy, because the callbacks run here may add components to this object, which
        // would break a loop over the live list.
        foreach (var component in ComponentList.ToArray())
        {
            if (active) World.Lifecycle.Activate(component);
            else World.Lifecycle.Deactivate(component);
        }
        foreach (var child in Transform.Children.ToArray())
            if (child.GameObject._activeSelf) child.GameObject.ApplyActivation(active);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component whose fields are set by <paramref name="init"/> before it wakes.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var component = new T();
        // The component is not attached yet, so init can set fields but reading GameObject,
        // Transform or World in it throws.
        init(component);
        return (T)AddComponent(component);
    }

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    internal Component AddComponent(Component component)
    {
        // Attaching comes first, as it throws for a component that already has an object, before
        // the list is touched. The lifecycle comes last, because outside a build it may run Awake
        // at once, and Awake can then find this component and its siblings.
        component.Attach(this);
        ComponentList.Add(component);
        World.HierarchyChanged();
        World.Lifecycle.Added(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // Despite its non-null type, the result is null when this returns false.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
            if (!c.IsDestroyed && c is T t) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole branch, so even its own components are not found
        // unless inactive ones are included.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Components of type T on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, includeInactive, list);
        return list;

        static void Collect(GameObject go, bool inactive, List<T> into)
        {
            if (!inactive && !go.ActiveInHierarchy) return;
            into.AddRange(go.GetComponents<T>());
            foreach (var child in go.Transform.Children) Collect(child.GameObject, inactive, into);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object and ignores active state on the way up.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>This object and all its descendants, depth first.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        // Children are copied when the enumeration reaches this object, so the caller may reparent
        // them while looping.
        foreach (var child in Transform.Children.ToArray())
            foreach (var d in child.GameObject.SelfAndDescendants()) yield return d;
    }

    /// <summary>Destroys an object and its descendants at the end of the frame.</summary>
    public static void Destroy(GameObject? obj) => obj?.World.RequestDestroy(obj);

    /// <summary>A deep copy of a template: children, components and their field values.</summary>
    public static GameObject Instantiate(GameObject template, GameObject? parent = null) =>
        ObjectCloner.Clone(template, parent);

    public override string ToString() => Name;
}
