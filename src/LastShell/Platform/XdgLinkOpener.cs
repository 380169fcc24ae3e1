using System.ComponentModel;
using System.Diagnostics;
using LastShell.Engine.Logging;
using LastShell.Engine.Platform;

namespace LastShell.Desktop.Platform;

/// <summary>Opens a link with the desktop's handler through xdg-open, the link passed as one argument, no shell.</summary>
public sealed class XdgLinkOpener : ILinkOpener
{
    public void Open(string url)
    {
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Warning($"could not open link {url}: {e.Message}");
        }
    }
}
