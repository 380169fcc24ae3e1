/*
 * Builds the closed how-to-play tab: a viewport over one wide strip of pages laid side by side,
 * with Back, Next and a row of dots below. BuildPages returns one builder per page, and the length
 * of that list sizes the strip, the pager and the dots. Drags on the viewport go to the
 * ScrollViewTest pager, while the footer buttons go to the Tutorial component, which holds the
 * pager, the dots and the callback for finishing.
 */
using LastShell.Game.menu;
using LastShell.Game.ui;
using static LastShell.Game.scenes.MenuWidgets;

namespace LastShell.Game.scenes;

/// <summary>The how-to-play tab: pages of rules and items in a paged scroll view; its last page finishes the tutorial.</summary>
internal static class MenuTutorialTab
{
    private const float Width = 920, Height = 560;
    private const float PageWidth = 860, PageHeight = 372;
    private const float ViewLeft = 30, ViewTop = 84;
    private const float TextLeft = 40, TextWidth = PageWidth - 80;
    /// <summary>
    /// 560 - 28 - 52 = 480, which leaves 24 between the viewport's lower edge at 456 and the
    /// buttons.
    /// </summary>
    private const float FooterTop = Height - 28 - 52, FooterButtonWidth = 180, FooterButtonHeight = 52;
    private const float Dot = 12, DotGap = 12;
    private const float ItemRowTop = 70, ItemRowHeight = 92, ItemIcon = 60;

    public static GameObject Build(GameObject parent, Tab_Manager tabs, Action finished)
    {
        var (tab, panel) = Tab("Tab_Tutorial", parent, Width, Height, "How to play");
        // The box is invisible but catches the pointer, so a drag can start anywhere on the page
        // and not just on a visible widget.
        var viewport = Box("View", panel, new Rect(ViewLeft, ViewTop, PageWidth, PageHeight), Color.Clear, catchesPointer: true).GameObject;
        var pages = BuildPages();
        var content = Node("Content", viewport, new Rect(0, 0, PageWidth * pages.Count, PageHeight));
        // Each builder fills its own node, placed i page widths along the strip: page 2 starts at
        // x 1720.
        for (int i = 0; i < pages.Count; i++) pages[i](Node("Page" + i, content, new Rect(i * PageWidth, 0, PageWidth, PageHeight)));

        var scroll = viewport.AddComponent<ScrollRect>(s => s.Content = content.GetComponent<Widget>());
        var pager = viewport.AddComponent<ScrollViewTest>(p =>
        {
            p.MyView = scroll;
            p.PageCount = pages.Count;
        });
        // The pager hears of drags only through these two events, so both are needed for it to
        // follow a swipe.
        scroll.BeginDrag += pager.OnBeginDrag;
        scroll.EndDrag += pager.OnEndDrag;

        // Added before the buttons because their click handlers are its methods. Its fields are
        // filled further down, since they refer to those buttons and the dots.
        var tutorial = tab.AddComponent<Tutorial>();
        var back = Button("B_Back", panel, new Rect(ViewLeft, FooterTop, FooterButtonWidth, FooterButtonHeight), "Back", tutorial.Back);
        var next = Button("B_Next", panel, new Rect(Width - ViewLeft - FooterButtonWidth, FooterTop, FooterButtonWidth, FooterButtonHeight),
            "Next", tutorial.Next, MenuPalette.Accent);
        // Centres the row of dots in the panel: five dots and four gaps of 12 make 108, so the row
        // starts at (920 - 108) / 2 = 406.
        float dotsLeft = (Width - (pages.Count * Dot + (pages.Count - 1) * DotGap)) / 2;
        var dots = Enumerable.Range(0, pages.Count)
            .Select(i => Box("Dot" + i, panel, new Rect(dotsLeft + i * (Dot + DotGap), FooterTop + (FooterButtonHeight - Dot) / 2, Dot, Dot),
                MenuPalette.Edge, ImageShape.Ellipse))
            .ToArray();

        tutorial.TabManager = tabs;
        tutorial.Finished = finished;
        tutorial.Pages = pager;
        tutorial.B_Back = back;
        tutorial.I_Back = back.GetComponent<Image>()!;
        // Tab returns its tab already inactive, so the caption is found only when inactive objects
        // are searched too.
        tutorial.T_Next = next.GetComponentInChildren<Text>(includeInactive: true)!;
        tutorial.I_Dots = dots;
        tutorial.DotOn = MenuPalette.Accent;
        tutorial.DotOff = MenuPalette.Edge;
        tutorial.BackOn = MenuPalette.Secondary;
        tutorial.BackOff = MenuPalette.Disabled;
        return tab;
    }

    /// <summary>
    /// The order here is the reading order, and a new entry needs no other change to the layout.
    /// The numbers in the prose are plain text, not read from the game's rules, so they must be
    /// edited by hand when those change.
    /// </summary>
    private static List<Action<GameObject>> BuildPages() =>
    [
        page => Prose(page, "The table",
            "A shotgun is loaded with a hidden mix of live and blank rounds, three to eight of them. Both sides see how many of each were loaded, never their order.\n\n"
            + "On your turn, fire at the other side or at yourself. A live round costs the target a life. Each side starts with eight lives: the last one standing wins."),
        page => Prose(page, "Turns and items",
            "A blank fired at yourself keeps your turn; every other shot passes it to the other side.\n\n"
            + "After every load each side is dealt up to two items. Click an item (or press its number, 1 to 8) to read what it does, and again to use it. Using an item does not end your turn."),
        page => Items(page, "Items", MenuItemIcons.Medkit, MenuItemIcons.HandSaw, MenuItemIcons.Magnifier),
        page => Items(page, "More items", MenuItemIcons.EnergyDrink, MenuItemIcons.Handcuffs),
        Ranks,
    ];

    private static void Heading(GameObject page, string heading) =>
        Label("Heading", page, new Rect(TextLeft, 8, TextWidth, 48), heading, 32, MenuPalette.Accent, TextAlign.Left, bold: true);

    private static void Prose(GameObject page, string heading, string body)
    {
        Heading(page, heading);
        var text = Label("Body", page, new Rect(TextLeft, 68, TextWidth, PageHeight - 80), body, 26, align: TextAlign.Left);
        // Starts the text at the top of its box, so that short and long pages both begin right
        // under the heading.
        text.VerticalCenter = false;
    }

    /// <summary>
    /// Shared by the item pictures on all pages; the tab's own widgets take their colours from
    /// MenuPalette.
    /// </summary>
    private static readonly GamePalette Palette = new();

    private static void Items(GameObject page, string heading, params MenuItemIcons.Item[] items)
    {
        Heading(page, heading);
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            // Rows start at 70, 162 and 254. A fourth would start at 346 and its 76 high icon
            // would run past the page's 372, so three items fill a page.
            float top = ItemRowTop + i * ItemRowHeight;
            var icon = Box("Icon" + i, page, new Rect(TextLeft - 8, top + 2, ItemIcon + 16, ItemIcon + 16), Color.White);
            icon.Picture = MenuPictures.Item(page, Palette, item.Type);
            float textLeft = TextLeft + ItemIcon + 24;
            Label("Name" + i, page, new Rect(textLeft, top + 6, TextWidth - textLeft, 36), item.Name, 28, align: TextAlign.Left, bold: true);
            Label("Effect" + i, page, new Rect(textLeft, top + 42, TextWidth - textLeft, 32), item.Effect, 24, MenuPalette.InkMuted, TextAlign.Left);
        }
    }

    private static void Ranks(GameObject page)
    {
        Heading(page, "Trophies and ranks");
        Label("Body", page, new Rect(TextLeft, 64, TextWidth, 64),
            "A match found online wins or loses 45 to 54 trophies. Your trophies set your rank:", 26, align: TextAlign.Left);
        // One column per rank, about 143 wide; the 6 must match the number of badge styles.
        const float badge = 84, column = PageWidth / 6f;
        for (int rank = 0; rank < MenuRankBadges.Styles.Count; rank++)
        {
            MenuRankBadges.Badge("Rank" + rank, page, new Rect(rank * column + (column - badge) / 2, 150, badge, badge), rank, captionHeight: 34);
            // Floors has no entry for the lowest rank, so the index is shifted by one: rank 0
            // reads "below" Floors[0], rank 1 "from" Floors[0], rank 5 "from" Floors[4]. Floors
            // therefore needs at least one entry fewer than there are styles.
            string from = rank == 0 ? "below " + TrophyText.Format(SetRank.Floors[0]) : "from " + TrophyText.Format(SetRank.Floors[rank - 1]);
            // The badge ends at 234 and its 34 high caption at 268, so this line at 272 clears
            // both.
            Label("From" + rank, page, new Rect(rank * column, 150 + badge + 38, column, 30), from, 20, MenuPalette.InkMuted);
        }
    }
}
