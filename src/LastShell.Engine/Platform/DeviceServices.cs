namespace LastShell.Engine.Platform;

/// <summary>The services of the device the game runs on.</summary>
public sealed record DeviceServices(IClipboard Clipboard, IVibrator Vibrator, ILinkOpener Links, IWallClock Clock);
