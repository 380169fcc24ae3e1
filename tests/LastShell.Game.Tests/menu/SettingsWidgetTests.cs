/*
 * Tests the settings widgets: the on/off switches and the volume slider, each tied to a key in the
 * preferences store. Switch tests run in the full menu with the settings tab opened, while volume
 * tests build just a slider, a label and the sounds. Both compare the stored value, the label and
 * the slider position after each action. Several tests set the time scale to 0, since the widgets
 * must also work while game time stands still.
 */
using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Preferences;
using LastShell.Engine.Ui;
using LastShell.Game.ui;

namespace LastShell.Game.Tests.menu;

public class SettingsWidgetTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The callers take the switch that Find
    /// returns to be the one for vibrations, although pressing B_Settings also leads to a round
    /// tally switch.
    /// </summary>
    private static (GameHost Host, BoolSlider Switch, Slider Slider) OpenSwitch(MemoryPreferencesStore store)
    {
        var host = MenuHost.Start(store);
        host.Press("B_Settings");
        var toggle = host.Find<BoolSlider>()!;
        return (host, toggle, toggle.GetComponent<Slider>()!);
    }

    [Fact]
    public void The_switch_stores_its_initial_value_and_slides_in_real_time_ignoring_presses_meanwhile()
    {
        var store = MenuHost.Profile();
        var (host, toggle, slider) = OpenSwitch(store);
        using var _ = host;
        Assert.Equal(0, store.GetInt("vibrations"));
        // A value of 0 alone could also mean that nothing is stored; the key shows that the switch
        // wrote it.
        Assert.True(store.HasKey("vibrations"));
        Assert.Equal("Off", toggle.OnOff.Value);
        // Game time now stands still, so the slide can end only if it runs on real time.
        Time.TimeScale = 0;

        host.Press("B_Vibrations");
        Assert.Equal((1, "On"), (store.GetInt("vibrations"), toggle.OnOff.Value));
        Assert.True(toggle.Cooldown);
        // Pressed during the slide, so it must be ignored; otherwise the value would go back to 0.
        host.Press("B_Vibrations");
        Assert.Equal((1, "On"), (store.GetInt("vibrations"), toggle.OnOff.Value));

        // The store and the label changed at the press itself, but the slider reaches its end only
        // with the end of the cooldown.
        Assert.True(host.RunUntil(() => !toggle.Cooldown, 0.5));
        Assert.Equal(1f, slider.Value);
        host.RunFor(0.5);
        host.Press("B_Vibrations");
        Assert.Equal((0, "Off"), (store.GetInt("vibrations"), toggle.OnOff.Value));
        Assert.True(host.RunUntil(() => !toggle.Cooldown, 0.5));
        Assert.Equal(0f, slider.Value);
    }

    /// <summary>
    /// Values other than 0 and 1 are limited on the slider: 5 shows as 1 and -1 as 0. The first
    /// press stores 0 in both cases, even where the slider already stands at 0, and the next press
    /// stores 1 as usual.
    /// </summary>
    [Theory]
    [InlineData(5, 1f)]
    [InlineData(-1, 0f)]
    public void An_odd_stored_value_keeps_the_label_and_a_press_slides_to_off(int stored, float shown)
    {
        var store = MenuHost.Profile();
        store.SetInt("vibrations", stored);
        var (host, toggle, slider) = OpenSwitch(store);
        using var _ = host;
        Assert.Equal(shown, slider.Value);
        Assert.Equal("Off", toggle.OnOff.Value);
        // A text the switch wouldn't write itself, so a label rewritten in the next frame would be
        // noticed.
        toggle.OnOff.Value = "as built";
        host.Step();
        Assert.Equal("as built", toggle.OnOff.Value);

        host.Press("B_Vibrations");
        Assert.True(host.RunUntil(() => !toggle.Cooldown, 0.5));
        Assert.Equal((0, 0f, "Off"), (store.GetInt("vibrations"), slider.Value, toggle.OnOff.Value));

        host.Press("B_Vibrations");
        Assert.Equal(1, store.GetInt("vibrations"));
    }

    [Fact]
    public void Closing_the_tab_mid_slide_lands_the_switch_and_keeps_it_usable()
    {
        var store = MenuHost.Profile();
        var (host, toggle, slider) = OpenSwitch(store);
        using var _ = host;
        host.Press("B_Vibrations");

        // Hiding the tab cuts the slide short. If the cooldown stayed set, the switch would ignore
        // all later presses.
        host.Named("Tab_Settings").SetActive(false);

        Assert.False(toggle.Cooldown);
        Assert.Equal(1f, slider.Value);
        host.Named("Tab_Settings").SetActive(true);
        host.Press("B_Vibrations");
        Assert.Equal(0, store.GetInt("vibrations"));
    }

    /// <summary>
    /// Builds the slider without the menu. The label and the key are set while the objects are
    /// built, before the first step, so that VolumeSlider has them when it starts. The caller must
    /// dispose the host.
    /// </summary>
    private static (GameHost Host, VolumeSlider Volume, Slider Slider) VolumeOnly(MemoryPreferencesStore store)
    {
        var host = new GameHost(new HostOptions { Preferences = store });
        VolumeSlider volume = null!;
        host.World.Build(() =>
        {
            new GameObject("sounds").AddComponent<AudioManager>(a => a.sounds = SoundLibrary.CreateTable());
            var label = new GameObject("label").AddComponent<Text>();
            var go = new GameObject("slider");
            go.AddComponent<Slider>();
            volume = go.AddComponent<VolumeSlider>(v =>
            {
                v.volume = label;
                v.PPname = "volume";
            });
        });
        host.Step();
        return (host, volume, volume.GetComponent<Slider>()!);
    }

    [Fact]
    public void The_volume_slider_stores_full_volume_when_nothing_is_stored()
    {
        var store = new MemoryPreferencesStore();
        var (host, volume, slider) = VolumeOnly(store);
        using var _ = host;

        Assert.Equal(1f, store.GetFloat("volume"));
        Assert.Equal(1f, slider.Value);
        Assert.Equal("100", volume.volume.Value);
        // Starting applies nothing: the sounds keep their volume until the slider moves.
        Assert.All(AudioManager.Instance!.sounds, s => Assert.Equal(1f, s.source!.Volume));
    }

    /// <summary>
    /// The label is the percentage rounded down, so 0.999 gives 99. A move to 1.5 is limited to 1
    /// before it is stored, applied and shown as 100.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(0.5f, "50")]
    [InlineData(0.999f, "99")]
    [InlineData(1.5f, "100")]
    public void Moving_the_volume_slider_stores_and_applies_at_once_also_at_time_scale_0(float moved, string label)
    {
        var store = new MemoryPreferencesStore();
        // 0.3 differs from all the tested positions, so each row really moves the slider.
        store.SetFloat("volume", 0.3f);
        var (host, volume, slider) = VolumeOnly(store);
        using var _ = host;
        Time.TimeScale = 0;
        // Sets one sound apart from the rest. The check below then shows that a move gives all
        // sounds the same volume and doesn't scale the one each had.
        AudioManager.ChangeVolume("menu", 0.7f);

        slider.Value = moved;
        host.Step();

        float expected = Math.Clamp(moved, 0f, 1f);
        Assert.Equal(expected, store.GetFloat("volume"));
        Assert.All(AudioManager.Instance!.sounds, s => Assert.Equal(expected, s.source!.Volume));
        Assert.Equal(label, volume.volume.Value);
    }

    [Fact]
    public void The_round_tally_switch_starts_on_and_a_press_turns_the_tally_off()
    {
        var store = MenuHost.Profile();
        using var host = MenuHost.Start(store);
        host.Press("B_Settings");
        // The switch is chosen by its key, because there is more than one BoolSlider.
        var toggle = host.World.FindObjectsOfType<BoolSlider>().Single(b => b.ppName == RoundTally.PreferenceKey);
        // Nothing was stored for this key, so the tally is on by default, unlike the vibrations
        // switch, and opening the settings stores that as 1.
        Assert.True(RoundTally.Wanted);
        Assert.Equal((1, "On"), (store.GetInt(RoundTally.PreferenceKey), toggle.OnOff.Value));

        host.Press("B_RoundTally");

        Assert.Equal((0, "Off"), (store.GetInt(RoundTally.PreferenceKey), toggle.OnOff.Value));
        Assert.False(RoundTally.Wanted);
    }
}
