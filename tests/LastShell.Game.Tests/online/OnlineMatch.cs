using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Preferences;
using LastShell.Game.items;
using LastShell.Game.match;
using LastShell.Game.online;
using LastShell.Game.Tests.match;
using LastShell.Simulation;
using LastShell.Realtime;
using LastShell.Realtime.Memory;

namespace LastShell.Game.Tests.online;

/// <summary>
/// The game scene of one device on the test host, online through an in-memory database, and a scripted peer that
/// writes the other side's records and commands into the same tree.
/// </summary>
public sealed class OnlineMatch : IDisposable
{
    public const string PeerId = "PEERpeerPEERpeer0001";
    public const string PeerEntry = "Bea-2600";

    public OnlineMatch(Action? choose = null, string username = "Ann", int trofies = 1200, MemoryDatabase? database = null)
    {
        Database = database ?? new MemoryDatabase();
        HeadlessStatics.Reset();
        choose?.Invoke();
        OnlineSettings.Backend = BackendSettings.InMemory(Database);
        Preferences.SetString("username", username);
        Preferences.SetInt("trofies", trofies);
        Host = HeadlessMatch.CreateHost(random: Random, preferences: Preferences);
        Peer = RealtimeClient.Create(Database, action => action());
    }

    /// <summary>A device that joins the room of a friend's code.</summary>
    public static OnlineMatch JoiningCode(string code) => new(() =>
    {
        Info.JoinGameFromCode = true;
        Info.GameCode = code;
    });

    /// <summary>A device that creates the room of the code it made.</summary>
    public static OnlineMatch CreatingCode(string code) => new(() =>
    {
        Info.CreateGameFromCode = true;
        Info.GameCode = code;
    });

    public MemoryDatabase Database { get; }
    public MemoryPreferencesStore Preferences { get; } = new();
    public ScriptedRandom Random { get; } = new(11);
    public GameHost Host { get; }
    public RealtimeClient Peer { get; }
    public References Refs => Host.Find<References>()!;
    public GameManager Manager => Refs.GameManager;
    public string Loading => Refs.Server.T_LoadingState.Value;

    public void Start() => HeadlessMatch.Enter(Host);

    public DataSnapshot Read(string path) => Peer.Child(path).GetValueAsync().GetAwaiter().GetResult();

    public void Write(string path, object? value) => Peer.Child(path).SetValueAsync(value).GetAwaiter().GetResult();

    /// <summary>An open room made by the peer, as its creator writes it.</summary>
    public void PeerCreatesRoom(string roomId, string creatorId = PeerId, string entry = PeerEntry) =>
        Write("Rooms/" + roomId, RoomRecord.Create(creatorId, entry, "peer-user"));

    public void PeerJoins(string joinerId = PeerId, string entry = PeerEntry)
    {
        Write($"Rooms/{Server.RoomID}/Players/{joinerId}", entry);
        Write($"Rooms/{Server.RoomID}/status", "closed");
    }

    /// <summary>The peer appends a command string to the current room's list.</summary>
    public void PeerSends(string command) =>
        Peer.Child($"Rooms/{Server.RoomID}/Commands").Push().SetValueAsync(command).GetAwaiter().GetResult();

    /// <summary>The command strings of a room's list, in key order, without the start marker.</summary>
    public List<string> Commands(string? roomId = null) =>
        Read($"Rooms/{roomId ?? Server.RoomID}/Commands").Children
            .Where(c => c.Key != RoomRecord.StartMarker).Select(c => c.Text!).ToList();

    /// <summary>Runs until the loading screen has closed and the match has begun.</summary>
    public void RunUntilStarted() =>
        Assert.True(Host.RunUntil(() => !Refs.Server.LoadingScreen.ActiveSelf, 10), $"the match did not start: {Loading}");

    /// <summary>As the joiner of the peer's room: runs until the match has started.</summary>
    public void JoinPeerRoom()
    {
        PeerCreatesRoom("-room0000000000000001");
        Start();
        RunUntilStarted();
    }

    /// <summary>
    /// As the joiner: the peer loads these rounds and finishes its dealing at once, before this device's dealing of
    /// the load has begun; runs until a turn timer runs.
    /// </summary>
    public void PeerLoads(string shots)
    {
        Assert.True(Host.RunUntil(() => GameManager.Initialized, 10));
        PeerSends(Server.OtherID + "-loadGun-" + shots);
        PeerSends(Server.OtherID + "-finishedGettingItems");
        PlaceDealtItems();
        Assert.True(Host.RunUntil(() => Refs.GameUI.D_OppTurn.ActiveSelf || Refs.GameUI.D_YourTurn.ActiveSelf, 10), "no turn timer started");
    }

    /// <summary>Puts each item dealt to the local player on the first free place, until the dealing has finished.</summary>
    public void PlaceDealtItems()
    {
        while (true)
        {
            Assert.True(Host.RunUntil(() => ItemManager.IsFloatingItem || ItemManager.FinishedPlacingItems, 10), "the dealing did not go on");
            if (!ItemManager.IsFloatingItem) return;
            Host.Touch(Refs.ItemManager.ItemsPlace0.First(p => p.Item is null).GameObject);
        }
    }

    public void Dispose()
    {
        Host.LoadScene("Menu");
        Host.Dispose();
        Peer.Dispose();
        HeadlessStatics.Reset();
    }
}
