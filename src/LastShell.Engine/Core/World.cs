using System.Runtime.CompilerServices;
using LastShell.Engine.Audio;
using LastShell.Engine.Logging;
using LastShell.Engine.Physics;
using LastShell.Engine.Platform;
using LastShell.Engine.Preferences;
using LastShell.Engine.Routines;
using LastShell.Engine.Tweens;
using LastShell.Engine.Ui;

namespace LastShell.Engine.Core;

/// <summary>Everything that runs: objects, scenes, clocks, routines, tweens, physics and input. One per process at a time.</summary>
public sealed class World
{
    public const double FixedStepSeconds = 0.02;

    private readonly List<Component> _components = new();
    private readonly ComponentIndex _byType;
    // The frame loops walk only the components they can act on, each list in creation order like _components.
    private List<Component> _readyToStart = new();
    private List<Component> _startBatch = new();
    private long _componentsTracked;
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<GameObject> _objects = new();
    private readonly Dictionary<string, Action> _scenes = new(StringComparer.Ordinal);
    private readonly List<GameObject> _toDestroy = new();
    private string? _pendingScene;
    private double _fixedAccumulator;
    private bool _destroyedSinceCompact;

    public World(WorldServices services)
    {
        Services = services;
        _byType = new ComponentIndex(_components);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCallScheduler(this);
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiInput(this);
    }

    /// <summary>The world that static facades (Time, Prefs, SceneManager...) act on.</summary>
    public static World? Current { get; set; }

    /// <summary><see cref="Current"/>, which must be set: what the static facades reach their world through.</summary>
    public static World Running => Current ?? throw new InvalidOperationException("no world is running");

    public WorldServices Services { get; }
    internal Lifecycle Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCallScheduler DelayedCalls { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public UiInput Ui { get; }
    public MainThreadQueue MainThread { get; } = new();

    public double GameTime { get; private set; }
    public double RealTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public int TargetFrameRate { get; set; } = 60;
    public bool InFrame { get; private set; }
    public bool QuitRequested { get; internal set; }
    public string? ActiveSceneName { get; private set; }

    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>
    /// Moves whenever an object is activated, deactivated, re-parented or destroyed, or a component is added or
    /// destroyed: what was worked out from the objects' trees holds while it stays.
    /// </summary>
    internal long HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    internal void Register(GameObject obj) => _objects.Add(obj);
    internal void Track(Component component)
    {
        (component.RunsUpdate, component.RunsFixedUpdate) = ComponentHooks.Of(component.GetType());
        component.Sequence = _componentsTracked++;
        _components.Add(component);
        _byType.Added(component);
        if (component.RunsUpdate) _updaters.Add(component);
        if (component.RunsFixedUpdate) _fixedUpdaters.Add(component);
    }

    public void RegisterScene(string name, Action build) => _scenes[name] = build;
    public bool HasScene(string name) => _scenes.ContainsKey(name);
    public IEnumerable<string> SceneNames => _scenes.Keys;

    /// <summary>Replaces the loaded scene; during a frame the load happens at the frame's end.</summary>
    public void LoadScene(string name)
    {
        if (!_scenes.ContainsKey(name)) throw new ArgumentException($"unknown scene '{name}'", nameof(name));
        if (InFrame) _pendingScene = name;
        else LoadSceneNow(name);
    }

    /// <summary>Builds objects in code: their components wake after <paramref name="build"/> has set every field.</summary>
    public void Build(Action build)
    {
        Lifecycle.BeginBuild();
        try { build(); }
        finally { Lifecycle.EndBuild(); }
    }

    private void LoadSceneNow(string name)
    {
        foreach (var obj in _objects.ToArray())
            if (!obj.IsDestroyed && obj.Transform.Parent is null && !obj.KeepOnLoad) DestroyNow(obj);
        Compact();
        ActiveSceneName = name;
        Build(_scenes[name]);
    }

    internal void RequestDestroy(GameObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        if (InFrame) _toDestroy.Add(obj);
        else { DestroyNow(obj); Compact(); }
    }

    private void DestroyNow(GameObject root)
    {
        if (root.IsDestroyed) return;
        var all = root.SelfAndDescendants().ToList();
        foreach (var obj in all)
            foreach (var c in obj.ComponentList.ToArray())
                if (!c.IsDestroyed) Lifecycle.Destroyed(c);
        foreach (var obj in all) obj.IsDestroyed = true;
        HierarchyChanged();
        _destroyedSinceCompact = true;
        root.Transform.SetParent(null);
    }

    /// <summary>Drops destroyed objects and components from the lists; a frame that destroyed nothing skips the walk.</summary>
    private void Compact()
    {
        if (!_destroyedSinceCompact) return;
        _destroyedSinceCompact = false;
        _objects.RemoveAll(o => o.IsDestroyed);
        _components.RemoveAll(c => c.IsDestroyed);
        _byType.RemoveDestroyed();
        _updaters.RemoveAll(c => c.IsDestroyed);
        _fixedUpdaters.RemoveAll(c => c.IsDestroyed);
    }

    /// <summary>One frame: queued work, input, fixed steps, updates, routines, delayed calls, tweens, destruction.</summary>
    public void Step(double realDeltaSeconds)
    {
        var previous = Current;
        Current = this;
        InFrame = true;
        try
        {
            FrameCount++;
            UnscaledDeltaTime = (float)realDeltaSeconds;
            double scaled = realDeltaSeconds * TimeScale;
            DeltaTime = (float)scaled;
            RealTime += realDeltaSeconds;
            GameTime += scaled;

            MainThread.Drain();
            Ui.ProcessPending();
            RunStarts();
            RunFixedSteps(scaled);
            RunUpdates();
            Routines.Tick();
            DelayedCalls.Tick();
            Tweens.Tick();
        }
        finally
        {
            InFrame = false;
            foreach (var obj in _toDestroy) DestroyNow(obj);
            _toDestroy.Clear();
            Compact();
            if (_pendingScene is { } scene)
            {
                _pendingScene = null;
                LoadSceneNow(scene);
            }
            Current = previous ?? this;
        }
    }

    private void RunFixedSteps(double scaled)
    {
        _fixedAccumulator += scaled;
        while (_fixedAccumulator >= FixedStepSeconds - 1e-9)
        {
            _fixedAccumulator -= FixedStepSeconds;
            Physics.Step((float)FixedStepSeconds);
            int count = _fixedUpdaters.Count;
            for (int i = 0; i < count; i++)
            {
                var c = _fixedUpdaters[i];
                if (c.Started && c.EnabledLive && !c.IsDestroyed) Lifecycle.FixedUpdate(c);
            }
        }
    }

    /// <summary>A component that went live unstarted; it starts at the next pass of <see cref="RunStarts"/>.</summary>
    internal void ReadyToStart(Component component) => _readyToStart.Add(component);

    /// <summary>
    /// Start runs before a component's first fixed step or update, in creation order. Components that go live
    /// during a Start wait for the next pass.
    /// </summary>
    private void RunStarts()
    {
        if (_readyToStart.Count == 0) return;
        (_startBatch, _readyToStart) = (_readyToStart, _startBatch);
        if (_startBatch.Count > 1) _startBatch.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
        try
        {
            foreach (var c in _startBatch)
            {
                if (c.Started || !c.EnabledLive || c.IsDestroyed) continue;
                c.Started = true;
                Lifecycle.Guard(c, c.Start);
            }
        }
        finally
        {
            _startBatch.Clear();
        }
    }

    private void RunUpdates()
    {
        RunStarts();
        int count = _updaters.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _updaters[i];
            if (c.Started && c.EnabledLive && !c.IsDestroyed) Lifecycle.Update(c);
        }
    }

    /// <summary>The first component of type T on an active object (or any object) of the loaded scenes.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in _byType.Of(typeof(T)))
            if (!c.IsDestroyed && (includeInactive || c.IsActiveAndEnabled)) return Unsafe.As<T>(c);
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>Like the list-returning form, into a list the caller keeps from frame to frame: no allocation.</summary>
    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        var ofType = _byType.Of(typeof(T));
        for (int i = 0; i < ofType.Count; i++)
            if (ofType[i] is { IsDestroyed: false } c && (includeInactive || c.IsActiveAndEnabled)) into.Add(Unsafe.As<T>(c));
    }

    public GameObject? FindObject(string name)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    /// <summary>Tells every live component that the application went to the background or came back.</summary>
    public void RaisePause(bool paused)
    {
        foreach (var c in _components.ToArray())
            if (c.EnabledLive && c is IPauseHandler h) Lifecycle.Guard(c, () => h.OnApplicationPause(paused));
    }

    /// <summary>Tells every live component that the program is about to quit.</summary>
    public void RaiseQuit()
    {
        foreach (var c in _components.ToArray())
            if (c.EnabledLive && c is IQuitHandler h) Lifecycle.Guard(c, h.OnApplicationQuit);
    }

    public IAudioBackend Audio => Services.Audio;
}
