/*
 * Registers a scene with the world whose objects are all created in code. Build lays out the 3D
 * room first, then a canvas with the title, the pager, the log overlay and the two arrows, which
 * need the canvas as parent and the pager as target. Solid, Shell, Panel, Label and AddButton make
 * the single objects and hand back what the caller goes on to wire up. The class itself keeps only
 * colours, sizes and texts, so a further build starts from new objects.
 */
using System.Numerics;
using LastShell.Engine.Core;
using LastShell.Engine.Logging;
using LastShell.Engine.Rendering;
using LastShell.Engine.Ui;
using LastShell.Game.ui;

namespace LastShell.Game.scenes;

/// <summary>
/// A lamp-lit table with a spinning shell, a title, a paged view and a button that opens the log overlay.
/// The window opens it until the menu exists, and the renderer uses it as its test scene.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    private static readonly Color Room = new(0.02f, 0.018f, 0.016f);
    private static readonly Color Floor = new(0.07f, 0.06f, 0.05f);
    private static readonly Color Wood = new(0.36f, 0.22f, 0.12f);
    private static readonly Color Felt = new(0.09f, 0.24f, 0.15f);
    private static readonly Color LiveShell = new(0.62f, 0.1f, 0.08f);
    private static readonly Color BlankShell = new(0.12f, 0.22f, 0.55f);
    private static readonly Color Brass = new(0.78f, 0.6f, 0.3f);
    private static readonly Color LampLight = new(1f, 0.78f, 0.5f);
    private static readonly Color AmbientLight = new(0.55f, 0.6f, 0.75f);
    private static readonly Color Ink = new(0.96f, 0.9f, 0.8f);
    private static readonly Color Muted = new(0.62f, 0.58f, 0.52f);
    /// <summary>
    /// The alpha of 0.88 lets a little of the room show through the panels.
    /// </summary>
    private static readonly Color PanelFill = new(0.06f, 0.055f, 0.05f, 0.88f);
    private static readonly Color PanelEdge = new(0.85f, 0.62f, 0.3f, 0.5f);
    private static readonly Color ButtonFill = new(0.42f, 0.24f, 0.1f);

    /// <summary>
    /// Must match the number of texts in Pages: BuildPager reads Pages up to this count, so a
    /// larger value runs past the array and a smaller one leaves texts out.
    /// </summary>
    private const int PageCount = 3;
    /// <summary>
    /// Serves both as the width of the visible strip and as the distance between pages, which is
    /// why one page fills the strip exactly.
    /// </summary>
    private const float PageWidth = 640f;

    private static readonly string[] Pages =
    {
        "Drag this strip sideways: it snaps to the nearest page.",
        "The arrows turn one page at a time; the pages still snap while the game is paused.",
        "The button below shrinks while pressed and shows the log of this run.",
    };

    public static void Register(World world) => world.RegisterScene(Name, Build);

    private static void Build()
    {
        BuildRoom();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        Label(canvas, "T_Title", new Rect(0, 36, Canvas.Width, 90), "LastShell", 72, Ink).Bold = true;
        Label(canvas, "T_Hint", new Rect(0, 118, Canvas.Width, 36), "engine demo", 24, Muted);
        var pager = BuildPager(canvas);
        BuildLogOverlay(canvas);
        // The strip is 640 wide around x 640, so it runs from 320 to 960. A 56 wide arrow around
        // 280 ends at 308 and the other begins at 972, which leaves a gap of 12 on either side.
        AddButton(canvas, "B_Previous", Rect.Centered(280, 580, 56, 56), "<").Clicked += () => TurnPage(pager, -1);
        AddButton(canvas, "B_Next", Rect.Centered(1000, 580, 56, 56), ">").Clicked += () => TurnPage(pager, 1);
    }

    private static void BuildRoom()
    {
        var camera = new GameObject("Camera");
        // Seen from here the table's centre lies about 43 degrees down (3.4 high, 3.6 back), so
        // the pitch of 46 puts the table near the middle of the picture.
        camera.Transform.Position = new Vector3(0, 3.4f, -3.6f);
        camera.Transform.EulerAngles = new Vector3(46, 0, 0);
        camera.AddComponent<Camera>(c => { c.FieldOfView = 50; c.Background = Room; });

        var lamp = new GameObject("Lamp");
        lamp.Transform.Position = new Vector3(0, 2.6f, 0.2f);
        lamp.AddComponent<Light>(l => { l.LightColor = LampLight; l.Intensity = 1.6f; l.Range = 7; });
        // A faint, cool fill beside the warm lamp, so that surfaces the lamp doesn't reach are not
        // plain black.
        new GameObject("Ambient").AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Ambient;
            l.LightColor = AmbientLight;
            l.Intensity = 0.18f;
        });

        Solid(null, "Floor", PrimitiveMesh.Plane, new Vector3(0, -0.8f, 0), new Vector3(30, 1, 30), Floor);
        var table = Solid(null, "Table", PrimitiveMesh.Box, Vector3.Zero, new Vector3(4.2f, 0.15f, 2.6f), Wood);
        // The legs hang under no parent, because the table's uneven scale would stretch them.
        // Centred at -0.45 and 0.75 high, they reach from the table's underside at -0.075 down to
        // -0.825, just into the floor at -0.8.
        foreach (var (x, z) in new[] { (-1.9f, -1.1f), (1.9f, -1.1f), (-1.9f, 1.1f), (1.9f, 1.1f) })
            Solid(null, "Leg", PrimitiveMesh.Box, new Vector3(x, -0.45f, z), new Vector3(0.15f, 0.75f, 0.15f), Wood);
        // As a child of the table the felt is measured in fractions of it: its centre is at 0.55 *
        // 0.15 = 0.0825 and it is 0.015 thick, so it rests on the table top at 0.075 and ends at
        // 0.09. Resizing the table resizes the felt with it.
        Solid(table, "Felt", PrimitiveMesh.Box, new Vector3(0, 0.55f, 0), new Vector3(0.92f, 0.1f, 0.86f), Felt);

        // The shell lies on its side and turns about the table's up axis, like a compass needle.
        var spinner = new GameObject("Spinner");
        // High enough for the lying shell to clear the felt: its base has a radius of 0.085, so
        // its lowest point is 0.095 against the felt's 0.09.
        spinner.Transform.Position = new Vector3(0, 0.18f, 0);
        spinner.AddComponent<Spin>(s => { s.Side = 1; s.speed = 1.2f; });
        // The tilt sits on the shell and the turning on its parent, so the two rotations don't mix
        // and the shell stays flat while it spins.
        Shell(spinner, Vector3.Zero, new Vector3(0, 0, 90), LiveShell);

        // Standing shells need 0.27: the base reaches 0.18 below the shell's origin, which puts it
        // on the felt at 0.09. A change to the table, the felt or the base has to carry over to
        // this height.
        Shell(null, new Vector3(1.3f, 0.27f, 0.5f), Vector3.Zero, LiveShell);
        Shell(null, new Vector3(1.6f, 0.27f, 0.3f), Vector3.Zero, BlankShell);
    }

    /// <summary>
    /// Position and angles are relative to the parent, or to the world when there is none. The body
    /// spans -0.10 to 0.20 and the base -0.18 to -0.10, so they meet without a gap, and the
    /// slightly wider base forms the rim.
    /// </summary>
    private static void Shell(GameObject? parent, Vector3 position, Vector3 euler, Color body)
    {
        var shell = new GameObject("Shell", parent);
        shell.Transform.LocalPosition = position;
        shell.Transform.LocalEulerAngles = euler;
        Solid(shell, "Body", PrimitiveMesh.Cylinder, new Vector3(0, 0.05f, 0), new Vector3(0.16f, 0.3f, 0.16f), body);
        Solid(shell, "Base", PrimitiveMesh.Cylinder, new Vector3(0, -0.14f, 0), new Vector3(0.17f, 0.08f, 0.17f), Brass);
    }

    private static GameObject Solid(GameObject? parent, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        // Each solid gets a material of its own, so recolouring one leaves the others alone, even
        // those of the same colour.
        go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(name, color); });
        return go;
    }

    private static ScrollViewTest BuildPager(GameObject canvas)
    {
        var view = Panel(canvas, "ScrollView", Rect.Centered(640, 580, PageWidth, 150));
        var content = new GameObject("Content", view);
        // All pages lie side by side in one widget, 3 * 640 = 1920 wide, of which the view shows
        // 640 at a time.
        var contentWidget = content.AddComponent<Widget>(w => w.Rect = new Rect(0, 0, PageWidth * PageCount, 150));
        // Each text keeps a margin of 48 on both sides of its page: page 2 starts at 640 and its
        // text runs from 688 to 1232.
        for (int i = 0; i < PageCount; i++)
            Label(content, $"T_Page{i + 1}", new Rect(i * PageWidth + 48, 0, PageWidth - 96, 150), Pages[i], 28, Ink);
        var scroll = view.AddComponent<ScrollRect>(s => s.Content = contentWidget);
        return view.AddComponent<ScrollViewTest>(p =>
        {
            p.MyView = scroll;
            p.PageCount = PageCount;
            p.treshold = 0.15f;
        });
    }

    private static void TurnPage(ScrollViewTest pager, int by)
    {
        pager.AddPages(by);
        // The index is read after the turn, so the log names the page arrived at, counted from 1
        // like the T_Page objects.
        Log.Info($"demo page {pager.PageIndex + 1}");
    }

    private static void BuildLogOverlay(GameObject canvas)
    {
        var overlay = new GameObject("LogOverlay", canvas);
        var panel = Panel(overlay, "MyLog", new Rect(40, 170, 560, 320));
        // Takes over what was logged before this scene was built; the placeholder stands in only
        // while that text is empty.
        var log = Label(panel, "T_Log", new Rect(20, 14, 520, 292), debug.myLog.Length > 0 ? debug.myLog : "No messages yet.", 18, Ink);
        log.Align = TextAlign.Left;
        log.VerticalCenter = false;
        // Only the inner panel is hidden. The overlay object that carries the debug component
        // stays active, and the button sits on the canvas, so it can be pressed while the log is
        // closed.
        panel.SetActive(false);
        var logOverlay = overlay.AddComponent<debug>(d => { d.T_Log = log; d.MyLog = panel; });

        var button = AddButton(canvas, "B_Log", new Rect(1080, 648, 170, 52), "Show log");
        var caption = button.GetComponentInChildren<Text>()!;
        button.Clicked += () =>
        {
            logOverlay.OpenCloseMyLog();
            // Has to follow the toggle, since the caption is chosen from the state the toggle
            // leaves behind.
            caption.Value = logOverlay.isOpen ? "Hide log" : "Show log";
        };
    }

    private static Button AddButton(GameObject parent, string name, Rect rect, string caption)
    {
        var go = Panel(parent, name, rect);
        // Panel has already given the image the dark panel fill; this replaces it, while the edge
        // and the rounded shape stay.
        go.GetComponent<Image>()!.Color = ButtonFill;
        Label(go, "Text", new Rect(0, 0, rect.Width, rect.Height), caption, 26, Ink);
        go.AddComponent<ButtonPressAnimation>();
        return go.AddComponent<Button>();
    }

    private static GameObject Panel(GameObject parent, string name, Rect rect)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<Widget>(w => w.Rect = rect);
        go.AddComponent<Image>(i =>
        {
            i.Color = PanelFill;
            i.Shape = ImageShape.RoundedRectangle;
            i.Border = PanelEdge;
        });
        return go;
    }

    /// <summary>
    /// Returns the text rather than its object, so callers can go on to set alignment or weight, or
    /// keep it for later changes.
    /// </summary>
    private static Text Label(GameObject parent, string name, Rect rect, string value, float size, Color color)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<Widget>(w => w.Rect = rect);
        return go.AddComponent<Text>(t => { t.Value = value; t.FontSize = size; t.Color = color; });
    }
}
