using System.Numerics;
using LastShell.Engine.Core;
using LastShell.Engine.Rendering;

namespace LastShell.Engine.Ui;

/// <summary>
/// Keyboard use of the widgets: Tab / Shift+Tab and the arrow keys move a ring over the buttons, sliders and text
/// boxes the pointer could reach at their centres (so a tab on top hides what lies under it), Enter or Space presses
/// the one in the ring, Left / Right move a slider in it. The press goes through the same handlers as a click.
/// </summary>
public sealed class FocusRing : Component
{
    /// <summary>Share of a slider's range one Left or Right moves it.</summary>
    public const float SliderStep = 0.1f;

    /// <summary>Whether the keys are the ring's now; a scene whose keys mean other things meanwhile says when they are not.</summary>
    public Func<bool> Engaged = () => true;

    public Color RingColor = new(1f, 0.85f, 0.35f);

    private Widget _ring = null!;
    private GameObject? _target;
    private Vector2 _pointerAt;

    /// <summary>The widget in the ring, or null while the ring is hidden.</summary>
    public GameObject? Target => _target;

    protected internal override void Awake()
    {
        var overlay = new GameObject("Focus ring canvas", GameObject);
        overlay.AddComponent<Widget>(w => w.Rect = new Rect(0, 0, Canvas.Width, Canvas.Height));
        overlay.AddComponent<Canvas>(c => c.SortOrder = int.MaxValue);
        var ring = new GameObject("Focus ring", overlay);
        _ring = ring.AddComponent<Widget>();
        ring.AddComponent<Image>(i =>
        {
            i.Color = Color.Clear;
            i.Border = RingColor;
            i.BorderWidth = 4f;
            i.Shape = ImageShape.RoundedRectangle;
            i.RaycastTarget = false;
        });
        ring.SetActive(false);
    }

    protected internal override void Update()
    {
        var ui = World.Ui;
        // With nothing in the ring and no key pressed the frame leaves the ring hidden whether or not it is engaged
        // (the pointer's moves only clear a target), so that question, a hit test in a match, is not asked.
        if (_target is null && !ui.AnyKeyDown)
        {
            Show(null);
            return;
        }
        if (!Engaged())
        {
            Show(null);
            return;
        }
        // The mouse moved: whoever holds it is not steering by keys just now.
        if (ui.PointerPosition != _pointerAt)
        {
            _pointerAt = ui.PointerPosition;
            _target = null;
        }
        if (_target is not null && !Reachable(_target)) _target = null;
        var typing = ui.Focused is InputField { IsFocused: true };
        if (ui.KeyDown(Key.Tab)) Move(+1);
        else if (ui.KeyDown(Key.BackTab)) Move(-1);
        else if (!typing && _target?.GetComponent<Slider>() is { } slider && (ui.KeyDown(Key.Left) || ui.KeyDown(Key.Right)))
            Nudge(slider, ui.KeyDown(Key.Right) ? 1 : -1);
        else if (!typing && Arrow(ui) is { } direction) MoveToward(direction);
        else if (!typing && (ui.KeyDown(Key.Enter) || ui.KeyDown(Key.Space)))
        {
            if (_target is null) Move(+1);
            else Press(_target);
        }
        Show(_target);
    }

    protected internal override void OnDisable() => Show(null);

    /// <summary>The widgets the ring can take, in reading order: top to bottom, then left to right.</summary>
    public List<GameObject> Candidates()
    {
        var found = new List<GameObject>();
        foreach (var go in World.Objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy || go.GetComponent<Widget>() is null) continue;
            if (Focusable(go) && Reachable(go)) found.Add(go);
        }
        return found.OrderBy(g => MathF.Round(Centre(g).Y / 24f)).ThenBy(g => Centre(g).X).ToList();
    }

    private static bool Focusable(GameObject go) =>
        go.GetComponent<Button>() is { Interactable: true, IsActiveAndEnabled: true }
        || go.GetComponent<Slider>() is { Interactable: true, IsActiveAndEnabled: true }
        || go.GetComponent<InputField>() is { IsActiveAndEnabled: true };

    // The pointer at the widget's centre would land on it or inside it: nothing covers it.
    private bool Reachable(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy || go.GetComponent<Widget>() is null) return false;
        for (var t = World.Ui.HitTest(Centre(go))?.Transform; t is not null; t = t.Parent)
            if (t.GameObject == go) return true;
        return false;
    }

    private static Vector2 Centre(GameObject go) => go.GetComponent<Widget>()!.CanvasRect.Center;

    private void Move(int step)
    {
        var all = Candidates();
        if (all.Count == 0)
        {
            Select(null);
            return;
        }
        int at = _target is null ? -1 : all.IndexOf(_target);
        int next = at < 0 ? (step > 0 ? 0 : all.Count - 1) : ((at + step) % all.Count + all.Count) % all.Count;
        Select(all[next]);
    }

    private static Vector2? Arrow(UiInput ui) =>
        ui.KeyDown(Key.Up) ? new Vector2(0, -1)
        : ui.KeyDown(Key.Down) ? new Vector2(0, 1)
        : ui.KeyDown(Key.Left) ? new Vector2(-1, 0)
        : ui.KeyDown(Key.Right) ? new Vector2(1, 0)
        : null;

    // The nearest widget on that side, favouring those straight ahead; with none in the ring yet, the first one.
    private void MoveToward(Vector2 direction)
    {
        if (_target is null)
        {
            Move(+1);
            return;
        }
        var from = Centre(_target);
        GameObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var go in Candidates())
        {
            if (go == _target) continue;
            var offset = Centre(go) - from;
            float ahead = Vector2.Dot(offset, direction);
            if (ahead <= 1f) continue;
            float aside = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            float score = ahead + 2f * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = go;
            }
        }
        if (best is not null) Select(best);
    }

    private void Select(GameObject? target)
    {
        _target = target;
        var ui = World.Ui;
        var field = target?.GetComponent<InputField>();
        if (field is not null) ui.Focus(field);
        else if (ui.Focused is InputField) ui.Focus(null);
    }

    private static void Nudge(Slider slider, int sign)
    {
        float step = (slider.MaxValue - slider.MinValue) * SliderStep;
        if (slider.WholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        slider.Value += sign * step;
    }

    private void Press(GameObject target)
    {
        if (target.GetComponent<Button>() is not null) World.Ui.ClickObject(target);
    }

    private void Show(GameObject? target)
    {
        var ring = _ring.GameObject;
        if (target is null)
        {
            if (ring.ActiveSelf) ring.SetActive(false);
            return;
        }
        var rect = target.GetComponent<Widget>()!.CanvasRect;
        _ring.Rect = new Rect(rect.X - 6, rect.Y - 6, rect.Width + 12, rect.Height + 12);
        if (!ring.ActiveSelf) ring.SetActive(true);
    }
}
