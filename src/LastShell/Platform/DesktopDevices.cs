using LastShell.Engine.Platform;

namespace LastShell.Desktop.Platform;

/// <summary>The device services of the desktop, with a window or without one.</summary>
public static class DesktopDevices
{
    public static DeviceServices Window() => new(new RaylibClipboard(), new NoVibrator(), new XdgLinkOpener(), new SystemWallClock());

    public static DeviceServices Headless() => new(new ProcessClipboard(), new NoVibrator(), new HeadlessLinkOpener(), new SystemWallClock());
}
