using System.Globalization;

namespace LastShell.Game.ui;

/// <summary>A 0 to 1 slider for a float preference; every change is stored at once and applied to all sounds.</summary>
public sealed class VolumeSlider : Component
{
    private Slider slider = null!;

    /// <summary>Shows the value as a whole percentage, without a percent sign.</summary>
    public Text volume = null!;
    public string PPname = "";

    protected override void Start()
    {
        if (!Prefs.HasKey(PPname)) Prefs.SetFloat(PPname, 1f);
        slider = GetComponent<Slider>() ?? throw new InvalidOperationException("a volume slider needs a slider on its object");
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.Value = Prefs.GetFloat(PPname);
        slider.ValueChanged += _ => OnSliderTouch();
    }

    protected override void Update() =>
        volume.Value = ((int)(slider.Value * 100)).ToString(CultureInfo.InvariantCulture);

    public void OnSliderTouch()
    {
        Prefs.SetFloat(PPname, slider.Value);
        slider.Value = Prefs.GetFloat(PPname);
        AudioManager.UpdateVolume();
    }
}
