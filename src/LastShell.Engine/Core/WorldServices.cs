using LastShell.Engine.Audio;
using LastShell.Engine.Platform;
using LastShell.Engine.Preferences;

namespace LastShell.Engine.Core;

/// <summary>What a world needs from its host: preferences, randomness, device services and audio.</summary>
public sealed record WorldServices(
    IPreferencesStore Preferences,
    IRandomSource Random,
    DeviceServices Devices,
    IAudioBackend Audio);
