using System.Diagnostics;
using LastShell.EndToEnd.Tests.Support;
using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Ui;
using LastShell.Game.match;
using LastShell.Game.online;
using LastShell.Game.scenes;
using LastShell.Game.ui;

namespace LastShell.EndToEnd.Tests.Online;

/// <summary>The game scene against a server that refuses the device's token: the start-up check's failure reaches the loading screen.</summary>
[Collection(WorldCollection.Name)]
public sealed class LoadingScreenFailureTests
{
    private const string Refused = "The database refused access: check the token and the database rules.";

    [Fact]
    public async Task A_refused_start_up_check_shows_why_and_retry_asks_the_server_again()
    {
        using var data = new TempDirectory();
        await using var server = await TestServer.StartAsync(data.Path, "the-token");
        OnlineSettings.Backend = BackendSettings.Server(server.Address, "not-the-token");
        Info.ResetState();
        AudioManager.Instance = null;
        try
        {
            using var host = new GameHost(new HostOptions
            {
                Scenes = w =>
                {
                    w.RegisterScene(GameScene.Name, GameScene.Build);
                    w.RegisterScene("Menu", () => new GameObject("menu stand-in"));
                },
            });
            var audio = new GameObject("Audio");
            audio.MarkKeepOnLoad();
            audio.AddComponent<AudioManager>(a => a.sounds = SoundLibrary.CreateTable());
            host.LoadScene(GameScene.Name);
            var server0 = host.Find<Server>()!;

            Assert.True(RunUntil(host, () => server0.Failure is not null));
            Assert.Equal(Refused, server0.T_LoadingState.Value);
            Assert.True(server0.B_Retry.ActiveSelf);
            int warnings = host.Logs.Count(l => l.Text.StartsWith("backend ", StringComparison.Ordinal));

            host.Click(server0.B_Retry.GetComponent<Button>()!);
            Assert.Null(server0.Failure);
            Assert.Equal("Loading...", server0.T_LoadingState.Value);
            Assert.True(RunUntil(host, () => server0.Failure is not null));
            Assert.Equal(Refused, server0.T_LoadingState.Value);
            Assert.Equal(warnings + 1, host.Logs.Count(l => l.Text.StartsWith("backend ", StringComparison.Ordinal)));
        }
        finally
        {
            OnlineSettings.Backend = null;
            Info.ResetState();
        }
    }

    /// <summary>Frames at the simulated rate while the network answers in real time.</summary>
    private static bool RunUntil(GameHost host, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) return false;
            host.Step();
            Thread.Sleep(2);
        }
        return true;
    }
}
