namespace LastShell.Game.menu;

/// <summary>A full-screen interstitial: a tip with an icon, and a close button that unlocks when its countdown ends.</summary>
public sealed class Interstitial : Component
{
    private Action? _closed;

    public Text T_Title = null!;
    public Text T_Body = null!;
    public Image I_Icon = null!;
    public GameObject G_TestTag = null!;
    public Button B_Close = null!;
    public Image I_Close = null!;
    public Text T_Close = null!;
    public Color CloseReady = Color.White;
    public Color CloseWaiting = Color.Black;

    /// <summary>Real seconds before the interstitial can be closed.</summary>
    public int Seconds = 5;

    public bool IsShowing => GameObject.ActiveSelf;

    /// <summary>Shows the tip; <paramref name="closed"/> runs once, when the player closes it.</summary>
    public void Show(AdTip tip, bool testMode, Action closed)
    {
        _closed = closed;
        T_Title.Value = tip.Title;
        T_Body.Value = tip.Body;
        I_Icon.Shape = tip.Icon;
        I_Icon.Picture = tip.Picture;
        I_Icon.Color = tip.Picture is null ? tip.IconColor : Color.White;
        G_TestTag.SetActive(testMode);
        SetCloseReady(false);
        GameObject.SetActive(true);
        StartCoroutine(CountdownCor());
    }

    public void Close()
    {
        if (!B_Close.Interactable) return;
        GameObject.SetActive(false);
        var closed = _closed;
        _closed = null;
        closed?.Invoke();
    }

    // Real time: the menu reached from a match runs at time scale 0.
    private IEnumerator CountdownCor()
    {
        for (int left = Seconds; left > 0; left--)
        {
            T_Close.Value = $"Close in {left}";
            yield return new WaitForSecondsRealtime(1f);
        }
        SetCloseReady(true);
    }

    private void SetCloseReady(bool ready)
    {
        B_Close.Interactable = ready;
        I_Close.Color = ready ? CloseReady : CloseWaiting;
        if (ready) T_Close.Value = "Close";
    }
}
