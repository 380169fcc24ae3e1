using LastShell.Engine.Logging;
using LastShell.Engine.Platform;

namespace LastShell.Desktop.Platform;

/// <summary>A run without a window opens no mail program; it notes the link in the log instead.</summary>
public sealed class HeadlessLinkOpener : ILinkOpener
{
    public void Open(string url) => Log.Info($"link not opened in a headless run: {url}");
}
