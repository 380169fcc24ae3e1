using LastShell.Desktop.Rendering;
using LastShell.Desktop.Window;
using LastShell.Engine.Ui;
using Raylib_cs;

namespace LastShell.Desktop.Widgets;

/// <summary>
/// Draws what a text box adds to its label: the label kept inside the box, and the blinking caret, placed with
/// the very layout the label is drawn with. With an empty value the caret stands where typing will start.
/// </summary>
public sealed class InputFieldDrawer(TextDrawer texts, ClipTargets targets, ClipStack clips)
{
    /// <summary>Width of the caret in canvas units.</summary>
    public const float CaretWidth = 2f;

    /// <summary>Call on reaching the field, before its children.</summary>
    public void Draw(InputField field, Widget widget, Letterbox box)
    {
        if (field.Label is { IsDestroyed: false } label) targets.Add(label.GameObject, box.ToWindow(widget.CanvasRect));
    }

    /// <summary>Call after the field's children, so the caret lies over the label.</summary>
    public void DrawCaret(InputField field, Widget widget, Letterbox box)
    {
        if (!field.CaretVisible || field.Label is not { IsActiveAndEnabled: true } label) return;
        if (label.GetComponent<Widget>() is not { } labelWidget) return;
        var (top, height) = texts.Caret(label, labelWidget, box, field.CaretPosition, atEmptyStart: field.Text.Length == 0);
        if (height < 1f) return;
        var scale = labelWidget.ScreenScale * box.Scale;
        float width = MathF.Max(1f, MathF.Round(CaretWidth * MathF.Abs(scale.X)));
        clips.Push(box.ToWindow(widget.CanvasRect));
        Raylib.DrawRectangleRec(new Rectangle(MathF.Round(top.X - width / 2), top.Y, width, height), field.TextColor.ToRaylib());
        clips.Pop();
    }
}
