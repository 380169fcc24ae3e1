using LastShell.Engine.Platform;

namespace LastShell.Desktop.Platform;

/// <summary>A clipboard that lives only inside this process, for runs without a window.</summary>
public sealed class ProcessClipboard : IClipboard
{
    private string _text = "";

    public string GetText() => _text;
    public void SetText(string text) => _text = text;
}
