/*
 * Loads the menu and match scenes in a GameHost without a window, fills their labels with long
 * texts and measures each label against its widget's box. Host builds and steps a scene, the tests
 * then write the texts, and Problem lays a label out through TextDrawer and describes any
 * overflow. AssertAllFit covers a whole world at once, while AssertFits checks one label whose
 * text changes in a loop. The font faces are shared by the tests, and DejaVu Sans must be
 * installed.
 */
using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Preferences;
using LastShell.Engine.Ui;
using LastShell.Game.match;
using LastShell.Game.scenes;
using LastShell.Game.ui;
using LastShell.Desktop.Widgets;

namespace LastShell.EndToEnd.Tests.Window;

/// <summary>
/// Every label of the menu and the match, laid out with the font the window draws with and by the drawer's own
/// layout, stays inside its box: at every name length the profile allows, with the opponent's longest figures and
/// with each text the HUD writes while a match is played.
/// </summary>
public sealed class LabelFitTests
{
    /// <summary>
    /// Tolerance at the left, right and bottom edges: in a box 100 wide, text ending at 100.4
    /// passes and at 100.6 fails.
    /// </summary>
    private const float Slack = 0.5f;

    /// <summary>
    /// Read once, on first use. Without a bold face the regular one stands in, but a missing
    /// regular face throws, and Lazy rethrows that same exception to later tests.
    /// </summary>
    private static readonly Lazy<(IGlyphMetrics Regular, IGlyphMetrics Bold)> Faces = new(() =>
    {
        var regular = FontLocator.Find("DejaVu Sans") ?? throw new InvalidOperationException("DejaVu Sans is not installed");
        var bold = FontLocator.Find("DejaVu Sans:bold") ?? regular;
        return (Read(regular), Read(bold));
    });

    private static GlyphAdvances Read(string path) =>
        GlyphAdvances.Read(path, Fonts.BaseSize, Fonts.Codepoints) ?? throw new InvalidOperationException("cannot read " + path);

    /// <summary>
    /// From one letter to 120 wide Cyrillic ones, with wide capitals and a sentence with spaces
    /// between them.
    /// </summary>
    public static TheoryData<string> Names => new(
        "A",
        "Guest #7906259538",
        "WWWWWWWWWWWWWWWWWWWWWWWWWWWWWW",
        "a name as long as anyone would type, and then some more words after it",
        string.Concat(Enumerable.Repeat("Ш", 120)));

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_menu_label_fits_its_box(string name)
    {
        // The store is filled before the host exists, so the scene loads with these values already
        // in place.
        var store = new MemoryPreferencesStore();
        store.SetString("username", name);
        store.SetInt("profile", 1);
        store.SetInt("tutorial", 1);
        store.SetInt("trofies", 1234567);
        store.SetInt("best", 1234567);
        store.SetInt("wins", 123456);
        store.SetInt("losses", 123456);
        using var host = Host(store, MenuScene.Name);

        AssertAllFit(host.World);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_match_label_fits_its_box_with_each_text_the_hud_writes(string name)
    {
        var store = new MemoryPreferencesStore();
        store.SetString("username", name);
        // Static state, so it has to be set before Host loads the scene.
        Info.LoadBotScene = true;
        using var host = Host(store, GameScene.Name);
        host.Find<GameUI>()!.DisplayOppGraphic(name, "-1234567");
        host.Step();
        // The texts from here on are written after the last step, so no game update runs between
        // writing and measuring them.
        var ui = host.Find<GameUI>()!;
        ui.T_YTimer.Value = ui.T_OTimer.Value = "60s";
        ui.T_WonTrofies.Value = "+54";
        ui.T_LostTrofies.Value = "-54";
        ui.T_TimerText.Value = "20";
        // The search includes inactive objects, so the note is found even while its tab is hidden.
        var winNote = host.Find<GameManager>()!.Tab_Win.GetComponentsInChildren<Text>(includeInactive: true).First(t => t.GameObject.Name == "Note");
        winNote.Value = Game.online.Server.OpponentLeftNote;
        var tally = host.Find<RoundTally>()!;
        tally.T_Tally.Value = RoundTally.Describe(4, 4);
        foreach (var rows in host.Find<MatchSummary>()!.Tabs)
        {
            rows.Shots.Value = "88";
            rows.Lives.Value = rows.Items.Value = "You 8 · Opponent 8";
            // 5999 is 99 × 60 + 59, a long duration for the clock text.
            rows.Duration.Value = MatchSummary.Clock(5999);
        }
        AssertAllFit(host.World);

        var prompt = host.Find<PromptLine>()!;
        // The moments share one label, so each text has to be written and measured in turn.
        foreach (var moment in Enum.GetValues<MatchMoment>())
        {
            prompt.T_Prompt.Value = PromptLine.TextFor(moment);
            AssertFits(prompt.T_Prompt);
        }
        var info = host.Find<Game.items.ItemManager>()!.T_Info;
        // The description is the text on the first child of the title's object, so reordering
        // those children breaks this lookup.
        var description = info.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        for (int type = 0; type < Game.items.ItemTypes.Count; type++)
        {
            info.Value = Game.items.ItemTypes.Title(type);
            description.Value = Game.items.ItemTypes.Description(type);
            AssertFits(info);
            AssertFits(description);
        }
    }

    private static GameHost Host(MemoryPreferencesStore store, string scene)
    {
        // Loads the scene and steps once before returning; the caller owns the host and disposes
        // it.
        var host = new GameHost(new HostOptions { Preferences = store, Scenes = GameScenes.Register });
        host.LoadScene(scene);
        host.Step();
        return host;
    }

    private static void AssertAllFit(World world)
    {
        // Problem returns null for a label that fits and OfType drops the nulls, so a failure
        // lists all the offending labels together.
        var problems = world.FindObjectsOfType<Text>(includeInactive: true).Select(Problem).OfType<string>().ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static void AssertFits(Text text)
    {
        var problem = Problem(text);
        Assert.True(problem is null, problem);
    }

    /// <summary>Where a label's laid-out text leaves its box, or null when it stays inside.</summary>
    private static string? Problem(Text text)
    {
        // An empty text, or one without a widget to give it a box, has nothing to measure and
        // counts as fitting.
        if (text.Value.Length == 0 || text.GameObject.GetComponent<Widget>() is not { } widget) return null;
        if (text.GameObject.GetComponentInParent<InputField>() is not null) return null;   // a field scrolls its own text
        var rect = widget.Rect;
        var layout = new TextLayout();
        TextDrawer.LayOut(text, text.Bold ? Faces.Value.Bold : Faces.Value.Regular, rect.Width, layout, new List<TextRun>());
        // Spaces are left out, so a trailing space beyond the edge is no overflow; a text of
        // nothing but spaces gives 0 for both edges.
        float left = layout.Glyphs.Where(g => g.Codepoint != ' ').Select(g => g.X).DefaultIfEmpty(0).Min();
        float right = layout.Glyphs.Where(g => g.Codepoint != ' ').Select(g => g.X + g.Advance).DefaultIfEmpty(0).Max();
        string where = $"{Path(text.GameObject)} \"{Short(text.Value)}\"";
        if (left < -Slack || right > rect.Width + Slack) return $"{where}: {right - left:0} wide in a box of {rect.Width:0}";
        // Reached when the width fits, so a label that overflows both ways is reported for its
        // width.
        if (layout.Height > rect.Height + Slack) return $"{where}: {layout.Height:0} tall in a box of {rect.Height:0} ({layout.LineCount} lines)";
        return null;
    }

    private static string Short(string value) => value.Length <= 40 ? value : value[..40] + "...";

    /// <summary>
    /// Recurses up to the root, so the names read from the root down to the label, joined by
    /// slashes.
    /// </summary>
    private static string Path(GameObject go) =>
        go.Transform.Parent is { } parent ? Path(parent.GameObject) + "/" + go.Name : go.Name;
}
