/*
 * Builds three panels under the HUD and, for each, adds a component to the HUD object that gets
 * the widgets it drives: LivesReadout, RoundTally and PromptLine. Only layout and starting looks
 * are decided here; the texts start empty, and later changes are left to those components. They
 * sit on the HUD object and not on the panels, so a hidden panel does not take its own component
 * down with it. Row and Icon make the repeated parts and return them as handles. Positions are
 * relative to the parent widget, with y growing downward.
 */
using LastShell.Game.match;
using LastShell.Game.ui;
using static LastShell.Game.scenes.HudWidgets;

namespace LastShell.Game.scenes;

/// <summary>
/// The HUD's standing readouts, in the top bar between the give-up button and the turn pill, above where the life
/// board stands in the lives look: both sides' lives by name, and under them the rounds left in the gun; and the
/// prompt line low in the centre, where the aiming hint and the waiting notice also show.
/// </summary>
internal static class HudReadouts
{
    /// <summary>
    /// The prompt's middle is at x = 250 + 780 / 2 = 640. Build rounds its corners by half the
    /// height, 25, which gives it half-circle ends.
    /// </summary>
    public static readonly Rect PromptRect = new(250, 640, 780, 50);

    private const float CardLeft = 166, CardWidth = 304;
    /// <summary>
    /// The lives card is 2 * 30 + 8 = 68 high and ends at y = 80, so TallyTop at 86 leaves a gap of
    /// 6. A change of RowHeight or LivesTop has to be carried over to TallyTop by hand.
    /// </summary>
    private const float LivesTop = 12, RowHeight = 30, LampSize = 8, LampStep = 11;
    private const float TallyTop = 86, TallyHeight = 34, IconWidth = 8, IconHeight = 20, IconStep = 12;

    private static readonly Color PlayerLit = new(0.25f, 0.95f, 0.55f);
    private static readonly Color OpponentLit = new(1f, 0.3f, 0.22f);
    private static readonly Color LampDark = new(0.2f, 0.2f, 0.22f);
    private static readonly Color LiveShell = new(0.85f, 0.14f, 0.1f);
    private static readonly Color BlankShell = new(0.45f, 0.53f, 0.63f);
    private static readonly Color Band = new(1f, 0.86f, 0.32f);

    public static void Build(GameObject hud, References refs, HealthSystem health0, HealthSystem health1, Text oppName,
        GameObject loadingScreen)
    {
        // The extra 8 is a margin of 4 above the first row and 4 below the second: the rows start
        // at 4 and 34, and the second ends at 64 of 68.
        var lives = Panel("Lives readout", hud, new Rect(CardLeft, LivesTop, CardWidth, 2 * RowHeight + 8), Card);
        lives.Border = Edge;
        hud.AddComponent<LivesReadout>(r =>
        {
            r.Health0 = health0;
            r.Health1 = health1;
            r.T_OppName = oppName;
            r.Mine = Row(lives.GameObject, "Your lives", 4, PlayerLit, ImageShape.Ellipse);
            r.Theirs = Row(lives.GameObject, "Opponent lives", 4 + RowHeight, OpponentLit, ImageShape.RoundedRectangle);
        });

        var tally = Panel("D_Tally", hud, new Rect(CardLeft, TallyTop, CardWidth, TallyHeight), Card);
        tally.Border = Edge;
        var icons = new List<ShellIcon>();
        for (int i = 0; i < HealthSystem.MaxLives; i++) icons.Add(Icon(tally.GameObject, i));
        // The literal 8 stands for the number of icons and has to agree with
        // HealthSystem.MaxLives. The text then starts at 20 + 8 * 12 = 116, clear of the last
        // icon, whose body ends at 104, and it ends 6 short of the card's right edge.
        var text = Label("T_Tally", tally.GameObject, new Rect(20 + 8 * IconStep, 0, CardWidth - 26 - 8 * IconStep, TallyHeight),
            "", 16, Ink, TextAlign.Left);
        text.OnOneLine();
        tally.GameObject.SetActive(false);
        hud.AddComponent<RoundTally>(t =>
        {
            t.D_Tally = tally.GameObject;
            t.T_Tally = text;
            t.Icons = icons;
        });

        var prompt = Panel("D_Prompt", hud, PromptRect, Card);
        prompt.CornerRadius = PromptRect.Height / 2;
        var line = Label("T_Prompt", prompt.GameObject, new Rect(20, 0, PromptRect.Width - 40, PromptRect.Height), "", 21, Ink);
        line.OnOneLine();
        prompt.GameObject.SetActive(false);
        hud.AddComponent<PromptLine>(p =>
        {
            p.Ref = refs;
            p.LoadingScreen = loadingScreen;
            p.D_Prompt = prompt.GameObject;
            p.T_Prompt = line;
        });
    }

    private static LivesRow Row(GameObject card, string name, float top, Color lit, ImageShape lampShape)
    {
        var row = Widget(name, card, new Rect(0, top, CardWidth, RowHeight));
        // Created before the label and the lamps so that it lies beneath them; it is clear until
        // LivesReadout colours it.
        var flash = Panel("Flash", row, new Rect(4, 0, CardWidth - 8, RowHeight), Color.Clear);
        flash.CornerRadius = 8;
        var label = Label("Name", row, new Rect(10, 0, 176, RowHeight), "", 15, Ink, TextAlign.Left, bold: true);
        label.OnOneLine();
        // A name is shown literally, so markup typed into it has no effect on the readout.
        label.RichText = false;
        // Lamps and count share this parent so that they can be moved or scaled as one while the
        // name stays still. Its width, 304 - 194 = 110, is exactly eight lamp steps of 11 plus the
        // count's 22.
        var pulse = Widget("Pulse", row, new Rect(190, 0, CardWidth - 194, RowHeight));
        var lamps = new List<Image>();
        for (int i = 0; i < HealthSystem.MaxLives; i++)
        {
            var lamp = Panel("Lamp " + i, pulse, new Rect(i * LampStep, (RowHeight - LampSize) / 2, LampSize, LampSize), LampDark, lampShape);
            lamp.CornerRadius = 3;
            lamps.Add(lamp);
        }
        var count = Label("Count", pulse, new Rect(HealthSystem.MaxLives * LampStep, 0, 22, RowHeight), "", 19, lit, TextAlign.Right, bold: true);
        return new LivesRow { Name = label, Count = count, Lamps = lamps, Lit = lit, Dark = LampDark, Pulse = pulse, Flash = flash };
    }

    /// <summary>
    /// The body starts in the blank colour. The band is handed over as an object, so ShellIcon can
    /// switch it on its own, while the head stays fixed and juts out by 1 on each side.
    /// </summary>
    private static ShellIcon Icon(GameObject tally, int index)
    {
        var body = Panel("Shell " + index, tally, new Rect(12 + index * IconStep, (TallyHeight - IconHeight) / 2, IconWidth, IconHeight), BlankShell);
        body.CornerRadius = 3;
        var band = Panel("Band", body.GameObject, new Rect(0, 5, IconWidth, 4), Band, ImageShape.Rectangle);
        Panel("Head", body.GameObject, new Rect(-1, IconHeight - 5, IconWidth + 2, 5), new Color(0.8f, 0.62f, 0.26f), ImageShape.Rectangle);
        return body.GameObject.AddComponent<ShellIcon>(s =>
        {
            s.Body = body;
            s.Band = band.GameObject;
            s.LiveColor = LiveShell;
            s.BlankColor = BlankShell;
        });
    }
}
