using LastShell.Game.ui;

namespace LastShell.Game.menu;

/// <summary>The how-to-play tab: pages through the rules; the button of its last page finishes the tutorial.</summary>
public sealed class Tutorial : Component
{
    public Tab_Manager TabManager = null!;

    /// <summary>Called when the last page's button is pressed, before the tab closes.</summary>
    public Action? Finished;
    public ScrollViewTest Pages = null!;
    public Button B_Back = null!;
    public Image I_Back = null!;
    public Text T_Next = null!;
    public Image[] I_Dots = [];
    public Color DotOn = Color.White;
    public Color DotOff = Color.Black;
    public Color BackOn = Color.White;
    public Color BackOff = Color.Black;

    public bool OnLastPage => Pages.PageIndex >= Pages.PageCount - 1;

    /// <summary>Each opening starts at the first page.</summary>
    protected override void OnEnable()
    {
        Pages.SetPage(0);
        if (Pages.MyView is { } view) view.HorizontalNormalizedPosition = 0;
    }

    protected override void Update()
    {
        T_Next.Value = OnLastPage ? "Got it" : "Next";
        B_Back.Interactable = Pages.PageIndex > 0;
        I_Back.Color = B_Back.Interactable ? BackOn : BackOff;
        for (int i = 0; i < I_Dots.Length; i++) I_Dots[i].Color = i == Pages.PageIndex ? DotOn : DotOff;
    }

    public void Next()
    {
        if (!OnLastPage)
        {
            Pages.AddPages(1);
            return;
        }
        Finished?.Invoke();
        TabManager.CloseTab(GameObject);
    }

    public void Back() => Pages.AddPages(-1);
}
