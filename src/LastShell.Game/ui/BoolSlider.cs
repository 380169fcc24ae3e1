namespace LastShell.Game.ui;

/// <summary>An on/off switch for an integer preference (0 off, 1 on) that slides in real time when pressed.</summary>
public sealed class BoolSlider : Component
{
    private Slider slider = null!;

    /// <summary>True while the switch slides; presses are ignored meanwhile.</summary>
    public bool Cooldown;
    public Text OnOff = null!;
    public string ppName = "";

    /// <summary>Stored under <see cref="ppName"/> at start-up when nothing is stored yet.</summary>
    public int InitialValue;

    protected override void Start()
    {
        if (!Prefs.HasKey(ppName)) Prefs.SetInt(ppName, InitialValue);
        slider = GetComponent<Slider>() ?? throw new InvalidOperationException("a switch needs a slider on its object");
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.Value = Prefs.GetInt(ppName);
        UpdateLabel();
    }

    public void OnSliderPress()
    {
        if (Cooldown) return;
        int to = Prefs.GetInt(ppName) == 0 ? 1 : 0;
        Prefs.SetInt(ppName, to);
        // Set before the slide starts: a slide with nowhere to go ends at once and must leave the switch usable.
        Cooldown = true;
        StartCoroutine(SlideCor(to));
        UpdateLabel();
    }

    // Closing the tab stops the slide; land it, or the switch would stay locked.
    protected override void OnDisable()
    {
        if (!Cooldown) return;
        slider.Value = Prefs.GetInt(ppName);
        Cooldown = false;
    }

    private IEnumerator SlideCor(int to)
    {
        bool grow = !(slider.Value > to);
        while (slider.Value != to)
        {
            slider.Value += grow ? 0.1f : -0.1f;
            yield return new WaitForSecondsRealtime(0.01f);
        }
        Cooldown = false;
    }

    private void UpdateLabel()
    {
        switch (Prefs.GetInt(ppName))
        {
            case 0: OnOff.Value = "Off"; break;
            case 1: OnOff.Value = "On"; break;
        }
    }
}
