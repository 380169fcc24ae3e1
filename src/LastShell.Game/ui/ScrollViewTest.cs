using System.Numerics;
using LastShell.Engine.Core;
using LastShell.Engine.Ui;

namespace LastShell.Game.ui;

/// <summary>Pages a horizontal scroll view: after a drag it snaps to a whole page, one eighth of the way per frame.</summary>
public sealed class ScrollViewTest : Component
{
    private const float SnapShare = 0.125f;

    public ScrollRect? MyView;
    public int PageCount;
    public int PageIndex;

    /// <summary>Distance between two pages in normalized scroll position.</summary>
    public float gap = 0.1f;

    public float TargetPos;

    /// <summary>How far past the current page a drag must end to change page, in normalized position.</summary>
    public float treshold = 0.4f;

    /// <summary>True while the view moves by itself toward <see cref="TargetPos"/>.</summary>
    public bool released;

    private ScrollRect? _bound;

    // A single page has no distance between pages; dividing by zero would send the view to NaN.
    protected override void Awake() => gap = PageCount > 1 ? 1f / (PageCount - 1) : 0f;

    protected override void Start()
    {
        if (MyView is null) return;
        _bound = MyView;
        _bound.BeginDrag += OnBeginDrag;
        _bound.EndDrag += OnEndDrag;
    }

    protected override void OnDestroy()
    {
        if (_bound is null) return;
        _bound.BeginDrag -= OnBeginDrag;
        _bound.EndDrag -= OnEndDrag;
    }

    protected override void Update()
    {
        if (!released || MyView is null) return;
        var p = MyView.HorizontalNormalizedPosition;
        MyView.HorizontalNormalizedPosition = p + (TargetPos - p) * SnapShare;
    }

    public void OnBeginDrag() => released = false;

    public void OnEndDrag()
    {
        if (MyView is null) return;
        var p = MyView.HorizontalNormalizedPosition;
        released = true;
        MyView.Velocity = Vector2.Zero;
        var current = gap * PageIndex;
        if (p > current + treshold) PageIndex++;
        else if (p < current - treshold) PageIndex--;
        TargetPos = gap * PageIndex;
    }

    public void SetPage(int nr)
    {
        Release();
        PageIndex = nr;
        TargetPos = gap * nr;
    }

    public void AddPages(int nr)
    {
        var t = PageIndex + nr;
        if (t < 0 || t > PageCount - 1) return;
        Release();
        TargetPos = gap * t;
        PageIndex = t;
    }

    private void Release()
    {
        released = true;
        if (MyView is not null) MyView.Velocity = Vector2.Zero;
    }
}
