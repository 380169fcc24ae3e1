using LastShell.Engine.Platform;
using Raylib_cs;

namespace LastShell.Desktop.Platform;

/// <summary>The desktop clipboard, through the window's toolkit.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
