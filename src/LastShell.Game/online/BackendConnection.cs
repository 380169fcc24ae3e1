using LastShell.Realtime;

namespace LastShell.Game.online;

/// <summary>
/// The one client of the running world. It outlives scenes, so a write made just before a scene change (the
/// room removed on cancel) still goes out; a new world or another backend setting gets a fresh client.
/// </summary>
internal static class BackendConnection
{
    private static RealtimeClient? _client;
    private static World? _world;
    private static BackendSettings? _settings;

    public static RealtimeClient? For(World world, BackendSettings? settings)
    {
        if (settings is null) return null;
        if (_client is not null && _world == world && _settings == settings) return _client;
        _client?.Dispose();
        _client = settings.Connect(world.MainThread.Post);
        _world = world;
        _settings = settings;
        return _client;
    }
}
