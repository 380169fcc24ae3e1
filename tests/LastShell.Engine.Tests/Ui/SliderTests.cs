/*
 * Checks that a `Slider` keeps its value in range and reports real changes, whether the value
 * comes from code, from a changed range or from the pointer. `MakeSlider` builds a track from x
 * 100 to 500, so a pointer position maps to (x - 100) / 400 of the range. Change events are
 * collected in a list, and subscribing comes after set-up so that set-up is not counted.
 */
using System.Numerics;
using LastShell.Engine.Ui;

namespace LastShell.Engine.Tests.Ui;

public class SliderTests
{
    /// <summary>
    /// The bounds are passed on as given, so a test may hand over a minimum above the maximum.
    /// </summary>
    private static Slider MakeSlider(UiScene ui, float min, float max, bool whole = false) =>
        ui.Panel("Volume", new Rect(100, 100, 400, 20)).AddComponent<Slider>(s =>
        {
            s.MaxValue = max;
            s.MinValue = min;
            s.WholeNumbers = whole;
        });

    /// <summary>
    /// A reversed range of 10 to 0 behaves as 0 to 10. Whole numbers round a half upwards here: 2.5
    /// gives 3, where rounding to even would give 2. NaN and -3 leave the value at 0, where it
    /// already was, so they raise no event.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.4f, 0.4f, 1)]
    [InlineData(0f, 1f, false, 7f, 1f, 1)]
    [InlineData(0f, 1f, false, -3f, 0f, 0)]
    [InlineData(0f, 1f, false, float.NaN, 0f, 0)]
    [InlineData(0f, 10f, true, 2.5f, 3f, 1)]
    [InlineData(0f, 10f, true, 0.4f, 0f, 0)]
    [InlineData(10f, 0f, false, 4f, 4f, 1)]
    [InlineData(10f, 0f, false, 12f, 10f, 1)]
    public void Value_stays_in_range_and_notifies_only_on_change(float min, float max, bool whole, float set, float expected, int events)
    {
        using var ui = new UiScene();
        var slider = MakeSlider(ui, min, max, whole);
        slider.SetValueWithoutNotify(Math.Min(min, max));
        var seen = new List<float>();
        slider.ValueChanged += seen.Add;

        slider.Value = set;
        // The repeat must stay silent; otherwise the count would be 2 where 1 is expected.
        slider.Value = set;

        Assert.Equal(expected, slider.Value);
        Assert.Equal(events, seen.Count);
        if (events > 0) Assert.Equal(expected, seen[0]);
    }

    [Fact]
    public void Set_value_without_notify_and_range_changes_keep_the_value_inside()
    {
        using var ui = new UiScene();
        var slider = MakeSlider(ui, 0, 10);
        var seen = new List<float>();
        slider.ValueChanged += seen.Add;

        slider.SetValueWithoutNotify(8);
        // Lowering the maximum pulls 8 down to 5 and does notify. The list holds nothing else, so
        // the silent set before it raised no event.
        slider.MaxValue = 5;

        Assert.Equal(5, slider.Value);
        Assert.Equal(new[] { 5f }, seen);
    }

    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(300f, 50f)]
    [InlineData(400f, 75f)]
    [InlineData(40f, 0f)]
    [InlineData(900f, 100f)]
    public void Pointer_down_sets_value_from_its_x_across_the_track(float x, float expected)
    {
        using var ui = new UiScene();
        var slider = MakeSlider(ui, 0, 100);
        // Pressed on the track, let go wherever.
        ui.Input.PointerDown(new Vector2(Math.Clamp(x, 100, 500), 110));
        // For 40 and 900 the press was at an end of the track and this move leaves it, so the
        // slider must go on following the pointer and clamp the result.
        ui.Input.PointerMove(new Vector2(x, 110));
        ui.Input.PointerUp(new Vector2(x, 110));
        ui.Host.Step();

        Assert.Equal(expected, slider.Value, 3);
    }

    [Fact]
    public void Dragging_follows_the_pointer_unless_not_interactable()
    {
        using var ui = new UiScene();
        var slider = MakeSlider(ui, 0, 1);

        // Four steps of 50 end at x 300, the middle of the track.
        ui.Drag(new Vector2(100, 110), new Vector2(50, 0), frames: 4);
        Assert.Equal(0.5f, slider.Value, 3);

        slider.Interactable = false;
        // This drag would end at x 500 and give 1, so an unchanged 0.5 shows that it was ignored.
        ui.Drag(new Vector2(100, 110), new Vector2(100, 0), frames: 4);
        Assert.Equal(0.5f, slider.Value, 3);
    }
}
