/*
 * Replaces device services with in-memory objects whose state can be read back or set: clipboard
 * text, a vibration count, opened links and a clock.
 */
using LastShell.Engine.Platform;

namespace LastShell.Engine.Hosting;

/// <summary>Device services that record what the game asked of them.</summary>
public sealed class TestDevices
{
    public RecordingClipboard Clipboard { get; } = new();
    public CountingVibrator Vibrator { get; } = new();
    public RecordingLinkOpener Links { get; } = new();
    public ManualWallClock Clock { get; } = new();

    /// <summary>
    /// Each read makes a new bundle around the same four objects, so records accumulate across
    /// bundles.
    /// </summary>
    public DeviceServices Services => new(Clipboard, Vibrator, Links, Clock);
}

public sealed class RecordingClipboard : IClipboard
{
    public string Text { get; set; } = "";
    public string GetText() => Text;
    public void SetText(string text) => Text = text;
}

public sealed class CountingVibrator : IVibrator
{
    public int Count { get; private set; }
    public bool CanVibrate { get; set; } = true;
    /// <summary>
    /// Counts even while CanVibrate is false.
    /// </summary>
    public void Vibrate() => Count++;
}

public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}

/// <summary>A wall clock that moves only when told to.</summary>
public sealed class ManualWallClock : IWallClock
{
    public DateTime UtcNow { get; set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// A negative span moves the clock back.
    /// </summary>
    public void Advance(TimeSpan by) => UtcNow += by;
}
