/*
 * Plays two short sessions of the game scene in this process as a signed-in device, with a second
 * identity acting as the peer through a plain realtime client. In the first, the peer creates the
 * room, the device joins, both pause and the peer quits, so the device wins. In the second, the
 * device creates a room, waits alone and quits, which must remove the room. The static settings
 * choose the session, so they must be set before StartHost. After each session the logs are
 * searched for refused writes.
 */
using System.Diagnostics;
using LastShell.EndToEnd.Tests.Support;
using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Preferences;
using LastShell.Game.match;
using LastShell.Game.online;
using LastShell.Realtime;
using LastShell.Realtime.Identity;
using LastShell.Simulation;

namespace LastShell.EndToEnd.Tests.Online;

/// <summary>
/// The game scene of one device, signed in, against a server with the shipped rules, and a peer signed in as
/// another user: joining a room of a code, pausing both ways, the peer giving up, and a room waited in alone and
/// left. Every write of the game must pass the rules.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class MatchUnderRulesTests
{
    private const string PeerId = "PEERpeerPEERpeer0001";

    [Fact]
    public async Task A_match_by_code_with_pauses_a_quit_and_a_room_left_alone_passes_the_shipped_rules()
    {
        using var data = new TempDirectory();
        await using var server = await TestServer.StartAsync(data.Path);
        using var device = new IdentitySession(IdentityService.ForServer(server.Address), new MemoryRefreshTokenStore());
        using var peerIdentity = new IdentitySession(IdentityService.ForServer(server.Address), new MemoryRefreshTokenStore());
        // The peer has no frame loop, so its callbacks run directly where they are raised.
        using var peer = RealtimeClient.CreateWithIdentity(server.Address, peerIdentity, action => action());
        // The sign-in comes first because the room record below needs the peer's uid for its seat.
        string peerUid = await peerIdentity.SignInAsync();
        string code = "rules-" + Guid.NewGuid().ToString("N");
        // The room must exist before the device starts, since the device only joins by code and
        // does not create it.
        await peer.Child("Rooms/" + code).SetValueAsync(RoomRecord.Create(PeerId, "Bea-2600", peerUid));
        HeadlessStatics.Reset();
        OnlineSettings.Backend = BackendSettings.Server(server.Address, identity: device);
        try
        {
            Info.JoinGameFromCode = true;
            Info.GameCode = code;
            using (var host = StartHost())
            {
                var refs = host.Find<References>()!;
                // The loading text serves as the failure message; it is read after the wait, so it
                // shows where the loading stopped.
                Assert.True(RunUntil(host, () => !refs.Server.LoadingScreen.ActiveSelf, TimeSpan.FromSeconds(20)), refs.Server.T_LoadingState.Value);
                host.World.RaisePause(true);
                host.Step();
                // Moves the simulated clock by five seconds between pausing and resuming, with no
                // real waiting.
                host.Devices.Clock.Advance(TimeSpan.FromSeconds(5));
                host.World.RaisePause(false);
                host.Step();
                // The peer's commands are its id, a dash and the verb, for example
                // PEERpeerPEERpeer0001-pause, and each is awaited so that they are stored in this
                // order.
                foreach (string verb in new[] { "pause", "unPause", "quit" })
                    await peer.Child($"Rooms/{code}/Commands").Push().SetValueAsync($"{PeerId}-{verb}");
                // A finished game is not enough: the room is read next, so the device's last
                // writes must have reached the server too.
                Assert.True(RunUntil(host, () => refs.GameManager.FinishedGame && refs.Server.AllWritesDone, TimeSpan.FromSeconds(20)));

                var room = await peer.Child("Rooms/" + code).GetValueAsync();
                var commands = room.Child("Commands").Children.Select(c => c.Value as string).ToList();
                Assert.True(refs.GameManager.Tab_Win.ActiveSelf);
                Assert.Contains(Server.ID + "-pause", commands);
                Assert.Contains(Server.ID + "-unPause", commands);
                // The seat is filed under the identity's uid and holds the game's own player id,
                // which ties the two together.
                Assert.Equal(Server.ID, room.Child("Seats").Child(device.Uid!).Value);
                Assert.Equal("closed", room.Child("status").Value);
                Assert.DoesNotContain(host.Logs, line => line.Text.Contains("Permission denied", StringComparison.Ordinal));
                host.LoadScene("Menu");
            }

            // The second session starts from reset statics, so the backend has to be set again; it
            // keeps the same signed-in device.
            HeadlessStatics.Reset();
            OnlineSettings.Backend = BackendSettings.Server(server.Address, identity: device);
            Info.CreateGameFromCode = true;
            // A different code, as the room of the first session still exists, closed.
            Info.GameCode = code + "-alone";
            using (var host = StartHost())
            {
                var refs = host.Find<References>()!;
                Assert.True(RunUntil(host, () => refs.Server.T_LoadingState.Value == "Room created, waiting for player...", TimeSpan.FromSeconds(20)));
                // Proves that the room and the seat were there, so that their absence below can
                // only mean a removal.
                Assert.True((await peer.Child($"Rooms/{code}-alone/Seats/{device.Uid}").GetValueAsync()).Exists);
                host.World.RaiseQuit();
                // No frame runs between the quit and this read, so the removal must be done by the
                // time RaiseQuit returns.
                Assert.False((await peer.Child($"Rooms/{code}-alone").GetValueAsync()).Exists);
                Assert.DoesNotContain(host.Logs, line => line.Text.Contains("Permission denied", StringComparison.Ordinal));
                host.LoadScene("Menu");
            }
        }
        finally
        {
            HeadlessStatics.Reset();
        }
    }

    /// <summary>
    /// Starts the scene with a name and a trofies count held in memory, so the result does not
    /// depend on preferences stored on this machine. The caller disposes the host.
    /// </summary>
    private static GameHost StartHost()
    {
        var preferences = new MemoryPreferencesStore();
        preferences.SetString("username", "Ann");
        preferences.SetInt("trofies", 1200);
        var host = HeadlessMatch.CreateHost(preferences: preferences);
        HeadlessMatch.Enter(host);
        return host;
    }

    /// <summary>Frames at the simulated rate while the network answers in real time.</summary>
    private static bool RunUntil(GameHost host, Func<bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > limit) return false;
            host.Step();
            Thread.Sleep(2);
        }
        return true;
    }
}
