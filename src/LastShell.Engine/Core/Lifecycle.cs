using LastShell.Engine.Logging;

namespace LastShell.Engine.Core;

/// <summary>Calls Awake, OnEnable, OnDisable and OnDestroy in the order components expect.</summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    private readonly List<Component> _pending = new();
    private int _buildDepth;

    public Lifecycle(World world) => _world = world;

    public bool Building => _buildDepth > 0;

    /// <summary>While building, components wake only when the outermost build ends, so their fields are set first.</summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (--_buildDepth > 0) return;
        var pending = _pending.ToArray();
        _pending.Clear();
        foreach (var component in pending) Activate(component);
    }

    public void Added(Component component)
    {
        _world.Track(component);
        if (Building) _pending.Add(component);
        else Activate(component);
    }

    public void Activate(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (Building && !c.Awoken) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, c.Awake);
        }
        if (c.Enabled && !c.EnabledLive && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
        {
            c.EnabledLive = true;
            if (!c.Started) _world.ReadyToStart(c);
            Guard(c, c.OnEnable);
        }
    }

    public void Deactivate(Component c)
    {
        DisableOnly(c);
        _world.Routines.StopAll(c);
    }

    public void DisableOnly(Component c)
    {
        if (!c.EnabledLive) return;
        c.EnabledLive = false;
        Guard(c, c.OnDisable);
    }

    public void Destroyed(Component c)
    {
        Deactivate(c);
        if (c.Awoken) Guard(c, c.OnDestroy);
        c.IsDestroyed = true;
        _world.HierarchyChanged();
        _world.DelayedCalls.Cancel(c, null);
    }

    /// <summary>Update and FixedUpdate are called directly, without a delegate per component and frame.</summary>
    public static void Update(Component c)
    {
        try { c.Update(); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} on {c.GameObject.Name}"); }
    }

    public static void FixedUpdate(Component c)
    {
        try { c.FixedUpdate(); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} on {c.GameObject.Name}"); }
    }

    /// <summary>An exception in one component is logged and does not stop the frame.</summary>
    public static void Guard(Component c, Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} on {c.GameObject.Name}"); }
    }
}
