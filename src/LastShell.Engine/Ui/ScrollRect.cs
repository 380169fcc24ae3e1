using System.Numerics;
using LastShell.Engine.Core;

namespace LastShell.Engine.Ui;

/// <summary>
/// A horizontal scroll view: its widget is the view, <see cref="Content"/> a child widget wider than it
/// whose Rect.X moves. Dragging moves the content with the pointer; after a drag it glides on and slows down,
/// in real time so that it also works at time scale 0. The content never leaves the view's ends.
/// While <see cref="ClipsContent"/> is set the front end draws the content only inside the view's rectangle.
/// </summary>
public sealed class ScrollRect : Component, IDragHandler
{
    // Below this speed (canvas units per second) a gliding view stops.
    private const float StopSpeed = 1f;
    private float _draggedThisFrame;

    public Widget? Content;
    public bool Inertia = true;

    /// <summary>The share of its speed a gliding view keeps after one second.</summary>
    public float DecelerationRate = 0.135f;

    public bool ClipsContent = true;

    /// <summary>Scrolling speed in canvas units per second; only x is used.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    public event Action? BeginDrag;
    public event Action? EndDrag;

    /// <summary>0 with the content's left end at the view's left, 1 with its right end at the view's right.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            var range = Range;
            return Content is null || range <= 0 ? 0f : -Content.Rect.X / range;
        }
        set
        {
            if (float.IsNaN(value)) return;
            SetOffset(-Math.Clamp(value, 0f, 1f) * Range);
        }
    }

    /// <summary>How far the content can move, in the view's own units.</summary>
    private float Range => Content is null ? 0f : Math.Max(0f, Content.Rect.Width - (GetComponent<Widget>()?.Rect.Width ?? 0f));

    // Pointer movement is in canvas units; the content moves in its parent's (the view's) units.
    private float CanvasScale => GetComponent<Widget>()?.ScreenScale.X ?? 1f;

    public void OnBeginDrag(Vector2 canvasPoint)
    {
        if (!IsActiveAndEnabled) return;
        IsDragging = true;
        Velocity = Vector2.Zero;
        _draggedThisFrame = 0;
        BeginDrag?.Invoke();
    }

    public void OnDrag(Vector2 canvasPoint, Vector2 delta)
    {
        if (!IsDragging) return;
        _draggedThisFrame += delta.X;
        ScrollBy(delta.X);
    }

    public void OnEndDrag(Vector2 canvasPoint)
    {
        if (!IsDragging) return;
        IsDragging = false;
        EndDrag?.Invoke();
    }

    protected internal override void Update()
    {
        float dt = World.UnscaledDeltaTime;
        if (Content is null || dt <= 0) return;
        if (IsDragging)
        {
            // The speed of the last few frames of the drag carries on when it ends.
            float measured = _draggedThisFrame / dt;
            _draggedThisFrame = 0;
            Velocity = new Vector2(Velocity.X + (measured - Velocity.X) * Math.Min(1f, dt * 10f), 0f);
            return;
        }
        if (!Inertia || Velocity.X == 0f)
        {
            Velocity = Vector2.Zero;
            SetOffset(Content.Rect.X);
            return;
        }
        var v = Velocity.X * MathF.Pow(DecelerationRate, dt);
        Velocity = new Vector2(MathF.Abs(v) < StopSpeed || ScrollBy(v * dt) ? 0f : v, 0f);
    }

    /// <summary>Moves the content by canvas units; says whether it stopped at an end.</summary>
    private bool ScrollBy(float canvasUnits)
    {
        var scale = CanvasScale;
        if (Content is null || scale == 0f) return true;
        float wanted = Content.Rect.X + canvasUnits / scale;
        return SetOffset(wanted) != wanted;
    }

    private float SetOffset(float x)
    {
        if (Content is null) return 0f;
        var clamped = Math.Clamp(x, -Range, 0f);
        if (Content.Rect.X != clamped) Content.Rect = Content.Rect with { X = clamped };
        return clamped;
    }
}
