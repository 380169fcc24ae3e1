using System.Numerics;
using LastShell.Engine.Core;
using LastShell.Engine.Rendering;

namespace LastShell.Engine.Ui;

/// <summary>
/// A horizontal value slider over its widget's rectangle. The image on the same object is the track;
/// the front end fills the track from its left end to <see cref="NormalizedValue"/> in <see cref="FillColor"/>
/// and draws a round handle of <see cref="HandleRadius"/> there in <see cref="HandleColor"/>.
/// Set the range before the value: the value is always kept inside it.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public bool Interactable = true;
    public Color FillColor = new(0.85f, 0.62f, 0.3f);
    public Color HandleColor = Color.White;

    /// <summary>Radius of the handle in canvas units.</summary>
    public float HandleRadius = 14f;

    /// <summary>Raised with the new value whenever <see cref="Value"/> changes.</summary>
    public event Action<float>? ValueChanged;

    public float MinValue
    {
        get => _min;
        set { _min = value; Set(_value, notify: true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, notify: true); }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, notify: true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Where the value lies in the range: 0 at <see cref="MinValue"/>, 1 at <see cref="MaxValue"/>.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Set(_min + Math.Clamp(value, 0f, 1f) * (_max - _min), notify: true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public void OnPointerDown(Vector2 canvasPoint) => Follow(canvasPoint);
    public void OnBeginDrag(Vector2 canvasPoint) => Follow(canvasPoint);
    public void OnDrag(Vector2 canvasPoint, Vector2 delta) => Follow(canvasPoint);
    public void OnEndDrag(Vector2 canvasPoint) { }

    private void Follow(Vector2 p)
    {
        if (!Interactable || !IsActiveAndEnabled || GetComponent<Widget>() is not { } widget) return;
        var rect = widget.CanvasRect;
        if (rect.Width <= 0) return;
        NormalizedValue = (p.X - rect.X) / rect.Width;
    }

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value)) return;
        float low = Math.Min(_min, _max), high = Math.Max(_min, _max);
        var v = Math.Clamp(_wholeNumbers ? MathF.Round(value, MidpointRounding.AwayFromZero) : value, low, high);
        if (v == _value) return;
        _value = v;
        if (notify) ValueChanged?.Invoke(v);
    }
}
