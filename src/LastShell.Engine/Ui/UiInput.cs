using System.Numerics;
using LastShell.Engine.Core;
using LastShell.Engine.Physics;
using LastShell.Engine.Rendering;

namespace LastShell.Engine.Ui;

/// <summary>
/// Pointer and keyboard input of one frame. The pointer reaches the topmost widget first;
/// only when no widget takes it does a ray from the camera pick the nearest collider.
/// </summary>
public sealed class UiInput
{
    private const float DragThreshold = 8f;
    private readonly World _world;
    private readonly Queue<Action> _pending = new();
    private readonly HashSet<Key> _keysDown = new();
    private readonly List<Canvas> _hitCanvases = new();
    private GameObject? _pressed;
    private IDragHandler? _drag;
    private Vector2 _downAt;
    private Vector2 _last;
    private bool _dragging;

    internal UiInput(World world) => _world = world;

    /// <summary>The widget that has the keyboard focus, if any.</summary>
    public IKeyboardHandler? Focused { get; private set; }

    public Vector2 PointerPosition => _last;

    public void PointerDown(Vector2 canvasPoint) => _pending.Enqueue(() => Down(canvasPoint));
    public void PointerMove(Vector2 canvasPoint) => _pending.Enqueue(() => Move(canvasPoint));
    public void PointerUp(Vector2 canvasPoint) => _pending.Enqueue(() => Up(canvasPoint));
    public void TypeText(string text) => _pending.Enqueue(() => Focused?.OnText(text));
    public void PressKey(Key key) => _pending.Enqueue(() =>
    {
        _keysDown.Add(key);
        Focused?.OnKey(key);
    });

    /// <summary>A touch on an object's collider in the next frame, as if the ray had picked it.</summary>
    public void TouchObject(GameObject target) => _pending.Enqueue(() => PhysicsWorld.Touch(target));

    /// <summary>A press and release on a widget in the next frame, whatever covers it.</summary>
    public void ClickObject(GameObject target) => _pending.Enqueue(() =>
    {
        var centre = target.GetComponent<Widget>()?.CanvasRect.Center ?? Vector2.Zero;
        foreach (var h in Chain<IPointerDownHandler>(target)) h.OnPointerDown(centre);
        foreach (var h in Chain<IPointerUpHandler>(target)) h.OnPointerUp(centre);
        if (target.ActiveInHierarchy && Nearest<IPointerClickHandler>(target) is { } click) click.OnPointerClick();
    });

    /// <summary>Whether the key was pressed in this frame.</summary>
    public bool KeyDown(Key key) => _keysDown.Contains(key);

    /// <summary>Whether any key was pressed in this frame.</summary>
    public bool AnyKeyDown => _keysDown.Count > 0;

    internal void ProcessPending()
    {
        _keysDown.Clear();
        while (_pending.TryDequeue(out var e)) e();
    }

    /// <summary>The topmost active widget under a canvas point that catches the pointer.</summary>
    public GameObject? HitTest(Vector2 p)
    {
        GameObject? hit = null;
        Canvases(_hitCanvases);
        foreach (var canvas in _hitCanvases) canvas.Tree.HitTest(p, ref hit);
        _hitCanvases.Clear();
        return hit;
    }

    /// <summary>Active canvases in drawing order.</summary>
    public List<Canvas> Canvases()
    {
        var list = new List<Canvas>();
        Canvases(list);
        return list;
    }

    /// <summary>Active canvases in drawing order, into a list the caller keeps: what the window does every frame.</summary>
    public void Canvases(List<Canvas> into)
    {
        _world.FindObjectsOfType(into);
        // Insertion sort: stable (equal sort orders keep their order in the world) and few canvases.
        for (int i = 1; i < into.Count; i++)
        {
            var canvas = into[i];
            int j = i - 1;
            for (; j >= 0 && into[j].SortOrder > canvas.SortOrder; j--) into[j + 1] = into[j];
            into[j + 1] = canvas;
        }
    }

    private void Down(Vector2 p)
    {
        _last = _downAt = p;
        _dragging = false;
        _pressed = HitTest(p);
        if (_pressed is null)
        {
            SetFocus(null);
            PickScene(p);
            return;
        }
        SetFocus(Nearest<IKeyboardHandler>(_pressed));
        foreach (var h in Chain<IPointerDownHandler>(_pressed)) h.OnPointerDown(p);
        _drag = Nearest<IDragHandler>(_pressed);
    }

    private void Move(Vector2 p)
    {
        var delta = p - _last;
        _last = p;
        if (_pressed is null || _drag is null) return;
        if (!_dragging && Vector2.Distance(p, _downAt) >= DragThreshold)
        {
            _dragging = true;
            _drag.OnBeginDrag(p);
        }
        if (_dragging) _drag.OnDrag(p, delta);
    }

    private void Up(Vector2 p)
    {
        _last = p;
        var pressed = _pressed;
        _pressed = null;
        if (pressed is null) return;
        foreach (var h in Chain<IPointerUpHandler>(pressed)) h.OnPointerUp(p);
        if (_dragging)
        {
            _dragging = false;
            _drag?.OnEndDrag(p);
            _drag = null;
            return;
        }
        _drag = null;
        var now = HitTest(p);
        if (now is not null && IsSelfOrDescendant(now, pressed) && Nearest<IPointerClickHandler>(pressed) is { } click)
            click.OnPointerClick();
    }

    private void SetFocus(IKeyboardHandler? handler)
    {
        if (ReferenceEquals(handler, Focused)) return;
        Focused?.OnFocus(false);
        Focused = handler;
        Focused?.OnFocus(true);
    }

    /// <summary>Gives or takes the keyboard focus in code.</summary>
    public void Focus(IKeyboardHandler? handler) => SetFocus(handler);

    private void PickScene(Vector2 p)
    {
        var camera = _world.FindObjectOfType<Camera>();
        if (camera is null) return;
        var (origin, direction) = camera.ViewportRay(p.X / Canvas.Width, p.Y / Canvas.Height, Canvas.Width / Canvas.Height);
        if (_world.Physics.Raycast(origin, direction) is { } hit) PhysicsWorld.Touch(hit.Collider.GameObject);
    }

    private static bool IsSelfOrDescendant(GameObject go, GameObject ancestor)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject == ancestor) return true;
        return false;
    }

    private static T? Nearest<T>(GameObject go) where T : class
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    private static List<T> Chain<T>(GameObject go) where T : class
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponents<T>();
            if (found.Count > 0) return found;
        }
        return new List<T>();
    }
}
