using System.Runtime.CompilerServices;
using LastShell.Engine.Core;

namespace LastShell.Engine.Ui;

/// <summary>
/// The first live widget, image and text of an object, what GetComponent would find, kept on the object until a
/// component is added to it or destroyed: a walk over the widget trees in every frame looks them up once.
/// </summary>
internal sealed class WidgetParts
{
    private int _version = -1;

    public Widget? Widget { get; private set; }
    public Image? Image { get; private set; }
    public Text? Text { get; private set; }

    /// <summary>Whether its image or text catches the pointer now.</summary>
    public bool CatchesPointer
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Image is { RaycastTarget: true } || Text is { RaycastTarget: true };
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static WidgetParts Of(GameObject go)
    {
        var parts = go.WidgetParts;
        if (parts is not null && parts._version == go.ComponentsVersion) return parts;
        return Found(go);
    }

    private static WidgetParts Found(GameObject go)
    {
        var parts = go.WidgetParts ??= new WidgetParts();
        parts.Find(go);
        return parts;
    }

    private void Find(GameObject go)
    {
        _version = go.ComponentsVersion;
        Widget = null;
        Image = null;
        Text = null;
        foreach (var c in go.ComponentList)
        {
            if (c.IsDestroyed) continue;
            if (c is Widget w) Widget ??= w;
            else if (c is Image i) Image ??= i;
            else if (c is Text t) Text ??= t;
        }
    }
}
