using LastShell.Desktop.Rendering;
using LastShell.Desktop.Window;
using LastShell.Engine.Core;
using LastShell.Engine.Ui;
using Raylib_cs;
using Image = LastShell.Engine.Ui.Image;

namespace LastShell.Desktop.Widgets;

/// <summary>
/// Draws the widgets over the 3D view: canvases in the order the pointer sees them, each tree depth first,
/// a parent before its children. Each kind of widget has its own drawer; on one object the image comes first,
/// then a slider over it, then the text.
/// </summary>
public sealed class WidgetRenderer : IDisposable
{
    private readonly Fonts _fonts;
    private readonly List<Canvas> _canvases = new();
    private readonly ClipStack _clips = new();
    private readonly ClipTargets _clipTargets;
    private readonly ImageDrawer _images;
    private readonly TextDrawer _texts;
    private readonly SliderDrawer _sliders;
    private readonly ScrollRectDrawer _scrolls;
    private readonly InputFieldDrawer _fields;

    /// <param name="pictures">Where images find the pictures of 3D models they show.</param>
    /// <param name="fonts">The faces being prepared (see <see cref="Fonts.Prepare"/>).</param>
    public WidgetRenderer(PictureCache pictures, Task<(FontAtlas? Regular, FontAtlas? Bold)> fonts)
    {
        _images = new ImageDrawer(pictures);
        _fonts = Fonts.Load(fonts);
        _texts = new TextDrawer(_fonts);
        _clipTargets = new ClipTargets(_clips);
        _sliders = new SliderDrawer(_images, _clips);
        _scrolls = new ScrollRectDrawer(_clipTargets);
        _fields = new InputFieldDrawer(_texts, _clipTargets, _clips);
    }

    public void Draw(World world, Letterbox box)
    {
        if (box.Scale <= 0) return;
        // Shapes are given clockwise or not; none of them has a back to hide.
        Rlgl.DisableBackfaceCulling();
        world.Ui.Canvases(_canvases);
        for (int i = 0; i < _canvases.Count; i++) DrawTree(_canvases[i].GameObject, box, isRoot: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _texts.EndFrame();
    }

    private void DrawTree(GameObject obj, Letterbox box, bool isRoot)
    {
        if (!obj.ActiveInHierarchy) return;
        var parts = Parts.Of(obj);
        // A canvas inside another is drawn in its own turn.
        if (!isRoot && parts.Canvas is not null) return;
        bool clipped = _clipTargets.Begin(obj);
        int mark = _clipTargets.Mark;
        if (parts.Widget is { } widget)
        {
            if (parts.Image is { } image) _images.Draw(image, widget, box);
            if (parts.Slider is { } slider) _sliders.Draw(slider, parts.Image, widget, box);
            if (parts.Text is { } text) _texts.Draw(text, widget, box);
            if (parts.Scroll is { } scroll) _scrolls.Draw(scroll, widget, box);
            if (parts.Field is { } field) _fields.Draw(field, widget, box);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) DrawTree(children[i].GameObject, box, isRoot: false);
        if (parts is { Widget: { } w, Field: { } f }) _fields.DrawCaret(f, w, box);
        _clipTargets.Release(mark);
        if (clipped) _clipTargets.End();
    }

    public void Dispose() => _fonts.Dispose();

    /// <summary>The components of one object the renderer looks at, found in one pass; only enabled ones, but any widget.</summary>
    private readonly record struct Parts(Canvas? Canvas, Widget? Widget, Image? Image, Text? Text, Slider? Slider, ScrollRect? Scroll, InputField? Field)
    {
        public static Parts Of(GameObject obj)
        {
            Canvas? canvas = null;
            Widget? widget = null;
            Image? image = null;
            Text? text = null;
            Slider? slider = null;
            ScrollRect? scroll = null;
            InputField? field = null;
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case { IsDestroyed: true }:
                        break;
                    case Canvas c:
                        canvas ??= c;
                        break;
                    case Widget w:
                        widget ??= w;
                        break;
                    case Image m when m.IsActiveAndEnabled:
                        image ??= m;
                        break;
                    case Text t when t.IsActiveAndEnabled:
                        text ??= t;
                        break;
                    case Slider s when s.IsActiveAndEnabled:
                        slider ??= s;
                        break;
                    case ScrollRect r when r.IsActiveAndEnabled:
                        scroll ??= r;
                        break;
                    case InputField f when f.IsActiveAndEnabled:
                        field ??= f;
                        break;
                }
            }
            return new Parts(canvas, widget, image, text, slider, scroll, field);
        }
    }
}
