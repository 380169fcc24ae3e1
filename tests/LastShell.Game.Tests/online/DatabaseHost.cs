using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Preferences;
using LastShell.Game.online;
using LastShell.Realtime;
using LastShell.Realtime.Memory;
using LastShell.Simulation;

namespace LastShell.Game.Tests.online;

/// <summary>A test host whose backend is an in-memory database, with a scene holding only a database manager.</summary>
public sealed class DatabaseHost : IDisposable
{
    public const string Scene = "Db";

    public DatabaseHost(MemoryPreferencesStore? preferences = null, bool withBackend = true)
    {
        HeadlessStatics.Reset();
        OnlineSettings.Backend = withBackend ? BackendSettings.InMemory(Database) : null;
        Preferences = preferences ?? new MemoryPreferencesStore();
        Host = new GameHost(new HostOptions
        {
            Preferences = Preferences,
            Scenes = w => w.RegisterScene(Scene, () => new GameObject("DatabaseManager").AddComponent<DatabaseManager>()),
        });
        // Another device on the same tree: its tasks are done when made.
        Peer = RealtimeClient.Create(Database, action => action());
    }

    public MemoryDatabase Database { get; } = new();
    public MemoryPreferencesStore Preferences { get; }
    public GameHost Host { get; }
    public RealtimeClient Peer { get; }

    public DatabaseManager Start()
    {
        Host.LoadScene(Scene);
        return Host.Find<DatabaseManager>()!;
    }

    public void Dispose()
    {
        Host.Dispose();
        Peer.Dispose();
        HeadlessStatics.Reset();
    }
}
