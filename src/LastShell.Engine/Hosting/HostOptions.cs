using LastShell.Engine.Audio;
using LastShell.Engine.Core;
using LastShell.Engine.Platform;
using LastShell.Engine.Preferences;

namespace LastShell.Engine.Hosting;

/// <summary>How a headless host is set up. Anything left out gets an in-memory or recording double.</summary>
public sealed class HostOptions
{
    public int Seed { get; init; } = 1;
    public IRandomSource? Random { get; init; }
    public IPreferencesStore? Preferences { get; init; }
    public DeviceServices? Devices { get; init; }
    public IAudioBackend? Audio { get; init; }

    /// <summary>Real seconds per frame of the simulated clock.</summary>
    public double FrameSeconds { get; init; } = 1.0 / 60;

    /// <summary>Registers the scenes the host can load.</summary>
    public Action<World>? Scenes { get; init; }

    /// <summary>Throw from Step when a component threw during the frame (the game itself only logs it).</summary>
    public bool RethrowExceptions { get; init; } = true;
}
