/*
 * Runs a DatabaseManager in a headless game world and lets it talk to a real embedded server over
 * HTTP. Each test starts a server, puts its address and credentials into the static
 * OnlineSettings.Backend, loads a scene with only the manager in it and then steps frames until
 * the manager reports an outcome. The cases are a matching token, a wrong token and a signed-in
 * identity. The statics are reset in a finally block, since they outlive the host.
 */
using System.Diagnostics;
using LastShell.EndToEnd.Tests.Support;
using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Game.match;
using LastShell.Game.online;
using LastShell.Realtime.Identity;
using LastShell.Simulation;

namespace LastShell.EndToEnd.Tests.Online;

/// <summary>The database manager of a game world against the embedded server over HTTP, in this process.</summary>
[Collection(WorldCollection.Name)]
public sealed class DatabaseManagerOverHttpTests
{
    private const string Token = "t0ken-for-the-test";

    /// <summary>
    /// The caller owns both results and must dispose them, the server as well as its data
    /// directory.
    /// </summary>
    private static async Task<(RealtimeServer.RealtimeServer Server, TempDirectory Data)> StartServerAsync()
    {
        var data = new TempDirectory();
        return (await TestServer.StartAsync(data.Path, Token), data);
    }

    private static GameHost StartManager(BackendSettings backend)
    {
        // The setting has to be in place before the scene is loaded, as loading it creates the
        // manager that connects with it.
        OnlineSettings.Backend = backend;
        var host = new GameHost(new HostOptions
        {
            Scenes = w => w.RegisterScene("Db", () => new GameObject("DatabaseManager").AddComponent<DatabaseManager>()),
        });
        host.LoadScene("Db");
        return host;
    }

    /// <summary>Frames at the simulated rate while the network answers in real time.</summary>
    private static bool RunUntil(GameHost host, Func<bool> condition, TimeSpan limit)
    {
        // The limit is measured in wall-clock time, not in game time, because the server answers
        // in real time.
        var clock = Stopwatch.StartNew();
        // The condition is tested before each step, so one that already holds costs no frame, and
        // a false result means only that the time ran out.
        while (!condition())
        {
            if (clock.Elapsed > limit) return false;
            host.Step();
            // Frames would otherwise run far faster than replies arrive; the short sleep gives the
            // network real time between them.
            Thread.Sleep(2);
        }
        return true;
    }

    [Fact]
    public async Task With_its_token_the_manager_gets_ready_and_keeps_the_users_record_on_the_server()
    {
        var (server, data) = await StartServerAsync();
        await using var _ = server;
        using var __ = data;
        using var host = StartManager(BackendSettings.Server(server.Address, Token));
        try
        {
            Assert.True(RunUntil(host, () => DatabaseManager.IsReady, TimeSpan.FromSeconds(10)));
            var manager = host.Find<DatabaseManager>()!;
            manager.UpdateDatabase("best", "77");
            // The manager fills these two holders in a later frame; value may be read only once
            // finished is true.
            var value = new Ref<string>("");
            var finished = new Ref<bool>(false);
            manager.RecieveFromDatabase("best", value, finished);

            // Nothing waits for the write before the read is asked for, so this also covers a read
            // that directly follows its own write.
            Assert.True(RunUntil(host, () => finished.Value, TimeSpan.FromSeconds(10)));
            Assert.Equal("77", value.Value);
            // The token is a secret of the backend settings, so no log line may contain it.
            Assert.DoesNotContain(host.Logs, l => l.Text.Contains(Token, StringComparison.Ordinal));
        }
        finally
        {
            HeadlessStatics.Reset();
        }
    }

    [Fact]
    public async Task A_backend_that_refuses_the_device_fails_the_start_up_check()
    {
        var (server, data) = await StartServerAsync();
        await using var _ = server;
        using var __ = data;
        // The server was started with another token, so it refuses this one.
        using var host = StartManager(BackendSettings.Server(server.Address, "not-the-token"));
        try
        {
            Assert.True(RunUntil(host, () => host.Logged("Error on Initialize"), TimeSpan.FromSeconds(10)));
            Assert.False(DatabaseManager.IsReady);
            // The player gets a plain reason, while the log holds the error that the wait above
            // looks for.
            Assert.Equal("The database refused access: check the token and the database rules.", DatabaseManager.StartupProblem?.Line);
            Assert.DoesNotContain(host.Logs, l => l.Text.Contains("not-the-token", StringComparison.Ordinal));
        }
        finally
        {
            HeadlessStatics.Reset();
        }
    }

    [Fact]
    public async Task Signed_in_the_manager_takes_the_identitys_uid_as_user_id_and_keeps_its_record_under_the_rules()
    {
        var (server, data) = await StartServerAsync();
        await using var _ = server;
        using var __ = data;
        // The refresh token is kept in memory only, so each run signs in as a new user and leaves
        // nothing behind on the machine.
        using var identity = new IdentitySession(IdentityService.ForServer(server.Address), new MemoryRefreshTokenStore());
        using var host = StartManager(BackendSettings.Server(server.Address, identity: identity));
        try
        {
            Assert.True(RunUntil(host, () => DatabaseManager.IsReady, TimeSpan.FromSeconds(10)));
            var manager = host.Find<DatabaseManager>()!;
            manager.UpdateDatabase("best", "78");
            var value = new Ref<string>("");
            var finished = new Ref<bool>(false);
            manager.RecieveFromDatabase("best", value, finished);

            Assert.True(RunUntil(host, () => finished.Value, TimeSpan.FromSeconds(10)));
            // The uid comes from the identity session and the user id from the manager; the two
            // must agree for the record to belong to the signed-in user.
            Assert.Equal(identity.Uid, DatabaseManager.User()!.UserId);
            Assert.Equal("78", value.Value);
            // Any warning fails the test, also one that has nothing to do with the record.
            Assert.DoesNotContain(host.Logs, l => l.Kind == Engine.Logging.LogKind.Warning);
        }
        finally
        {
            HeadlessStatics.Reset();
        }
    }
}
