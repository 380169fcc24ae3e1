namespace LastShell.Game.scenes;

/// <summary>Where the menu's widgets sit on the 1280×720 canvas; rectangles are relative to their parent widget.</summary>
internal static class MenuLayout
{
    public const float Edge = 32;
    public const float Corner = 14;

    public static readonly Rect Screen = new(0, 0, Canvas.Width, Canvas.Height);

    // Top bar: the profile card on the left, the trophy bar on the right.
    public static readonly Rect ProfileCard = new(Edge, 24, 440, 88);
    public static readonly Rect ProfileCardBadge = new(16, 16, 56, 56);
    public static readonly Rect ProfileCardName = new(88, 12, 336, 36);
    public static readonly Rect ProfileCardCoin = new(88, 54, 20, 20);
    public static readonly Rect ProfileCardTrofies = new(116, 48, 300, 32);

    // Title block.
    public static readonly Rect Title = new(240, 150, 800, 110);
    public static readonly Rect TitleRule = new(580, 262, 120, 6);
    public static readonly Rect Tagline = new(240, 276, 800, 36);

    // The column of match buttons, centred.
    public const float MatchButtonWidth = 360;
    public const float MatchButtonHeight = 72;
    public const float MatchButtonGap = 20;
    public const float MatchColumnTop = 340;

    public static Rect MatchButton(int row) => new((Canvas.Width - MatchButtonWidth) / 2,
        MatchColumnTop + row * (MatchButtonHeight + MatchButtonGap), MatchButtonWidth, MatchButtonHeight);

    // The row of small buttons along the bottom, centred.
    public const float FooterTop = 636;
    public const float FooterButtonWidth = 200;
    public const float FooterButtonHeight = 56;
    public const float FooterGap = 24;

    public static Rect FooterButton(int column, int count)
    {
        float width = count * FooterButtonWidth + (count - 1) * FooterGap;
        float left = (Canvas.Width - width) / 2;
        return new Rect(left + column * (FooterButtonWidth + FooterGap), FooterTop, FooterButtonWidth, FooterButtonHeight);
    }

    /// <summary>The "!" marker on the corner of a footer button.</summary>
    public static readonly Rect TutorialMarker = new(FooterButtonWidth - 18, -10, 28, 28);

    // Tabs: a centred panel, its title on top and its buttons along the bottom.
    public const float PanelPadding = 40;
    public const float PanelTitleTop = 24;
    public const float PanelTitleHeight = 48;
    public const float PanelButtonHeight = 56;

    public static Rect Panel(float width, float height) => Rect.Centered(Canvas.Width / 2, Canvas.Height / 2, width, height);

    public static Rect PanelTitle(float panelWidth) => new(PanelPadding, PanelTitleTop, panelWidth - 2 * PanelPadding, PanelTitleHeight);

    /// <summary>Button <paramref name="column"/> of <paramref name="count"/> sharing the bottom row of a panel.</summary>
    public static Rect PanelButton(float panelWidth, float panelHeight, int column, int count)
    {
        const float gap = 20;
        float width = (panelWidth - 2 * PanelPadding - (count - 1) * gap) / count;
        return new Rect(PanelPadding + column * (width + gap), panelHeight - PanelPadding - PanelButtonHeight, width, PanelButtonHeight);
    }
}
