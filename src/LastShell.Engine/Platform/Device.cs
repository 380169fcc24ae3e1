/*
 * Forwards each call to the device services of the world running at that moment; nothing is
 * cached, so another running world takes effect immediately.
 */
using LastShell.Engine.Core;

namespace LastShell.Engine.Platform;

/// <summary>The running world's device services.</summary>
public static class Device
{
    private static DeviceServices D => World.Running.Services.Devices;

    public static IClipboard Clipboard => D.Clipboard;
    public static void Vibrate() => D.Vibrator.Vibrate();
    public static bool CanVibrate => D.Vibrator.CanVibrate;
    public static void OpenLink(string url) => D.Links.Open(url);
    public static DateTime UtcNow => D.Clock.UtcNow;
}
