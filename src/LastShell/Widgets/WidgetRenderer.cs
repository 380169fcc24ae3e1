using LastShell.Engine.Core;
using LastShell.Engine.Ui;
using LastShell.Window;
using Raylib_cs;
using Image = LastShell.Engine.Ui.Image;

namespace LastShell.Widgets;

/// <summary>
/// Draws the widgets over the 3D view: canvases in the order the pointer sees them, each tree depth first,
/// a parent before its children. Each kind of widget has its own drawer.
/// </summary>
public sealed class WidgetRenderer : IDisposable
{
    private readonly Fonts _fonts;
    private readonly ImageDrawer _images = new();
    private readonly TextDrawer _texts;

    public WidgetRenderer()
    {
        _fonts = Fonts.Load();
        _texts = new TextDrawer(_fonts);
    }

    public void Draw(World world, Letterbox box)
    {
        if (box.Scale <= 0) return;
        // Shapes are given clockwise or not; none of them has a back to hide.
        Rlgl.DisableBackfaceCulling();
        foreach (var canvas in world.Ui.Canvases()) DrawTree(canvas.GameObject, box, isRoot: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _texts.EndFrame();
    }

    private void DrawTree(GameObject obj, Letterbox box, bool isRoot)
    {
        if (!obj.ActiveInHierarchy) return;
        // A canvas inside another is drawn in its own turn.
        if (!isRoot && obj.GetComponent<Canvas>() is not null) return;
        if (obj.GetComponent<Widget>() is { } widget)
        {
            if (obj.GetComponent<Image>() is { IsActiveAndEnabled: true } image) _images.Draw(image, widget, box);
            if (obj.GetComponent<Text>() is { IsActiveAndEnabled: true } text) _texts.Draw(text, widget, box);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) DrawTree(children[i].GameObject, box, isRoot: false);
    }

    public void Dispose() => _fonts.Dispose();
}
