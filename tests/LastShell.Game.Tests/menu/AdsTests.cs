/*
 * Checks when an interstitial ad is shown and that the action waiting behind it still runs. Start
 * builds a host with one Ads component on a FakeAdNetwork, and the tests then send the network's
 * notifications by hand through the listeners it kept. The scripted draw decides whether an ad is
 * shown, and the recorded calls and log lines tell what happened.
 */
using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Logging;
using LastShell.Game.menu;

namespace LastShell.Game.Tests.menu;

public class AdsTests
{
    private const string Placement = "Interstitial_Android";

    /// <summary>
    /// The network is assigned while the component is being added, so it is there when the step
    /// runs the component's start. The caller owns the returned host and must dispose of it.
    /// </summary>
    private static (GameHost Host, Ads Ads) Start(FakeAdNetwork network, ScriptedRandom? random = null)
    {
        var host = new GameHost(new HostOptions { Random = random });
        Ads ads = null!;
        host.World.Build(() => ads = new GameObject("ads").AddComponent<Ads>(a => a.Network = network));
        host.Step();
        return (host, ads);
    }

    /// <summary>
    /// The draw must be strictly below the chance: 49 against 50 shows an ad, 50 against 50 does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(49, 50, true)]
    [InlineData(50, 50, false)]
    [InlineData(1, 1, false)]
    [InlineData(1, 2, true)]
    [InlineData(99, 100, true)]
    public void An_ad_is_shown_when_the_draw_is_below_the_chance_and_the_action_waits_for_it(int draw, int chance, bool shown)
    {
        // An initialised network keeps the start from recording an init call, so the list below
        // holds only what the show caused.
        var network = new FakeAdNetwork { IsInitialized = true };
        var (host, ads) = Start(network, new ScriptedRandom().Then(draw));
        using var _ = host;
        int ran = 0;

        ads.ShowInterstatialAd(() => ran++, chance);

        // The load follows the show at once, before the ad has finished, and the action has not
        // run yet.
        Assert.Equal(shown ? new[] { "show " + Placement, "load " + Placement } : [], network.Calls);
        Assert.Equal(shown ? 0 : 1, ran);
        if (!shown) return;
        network.ShowListener!.OnShowComplete(Placement, AdShowCompletionState.Completed);
        Assert.Equal(1, ran);
        Assert.True(host.Logged("SHOWED AD"));
    }

    [Fact]
    public void A_failed_show_still_runs_the_action()
    {
        var network = new FakeAdNetwork { IsInitialized = true };
        var (host, ads) = Start(network, new ScriptedRandom().Then(10));
        using var _ = host;
        int ran = 0;

        ads.ShowInterstatialAd(() => ran++, 50);
        // The action must run after a failure too, or the player would be stuck behind an ad that
        // never appeared; only the log line is missing.
        network.ShowListener!.OnShowFailure(Placement, AdShowError.NotReady, "not loaded");

        Assert.Equal(1, ran);
        Assert.False(host.Logged("SHOWED AD"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_a_ready_network_the_action_runs_at_once_without_a_draw(bool initialized, bool supported)
    {
        var network = new FakeAdNetwork { IsInitialized = initialized, IsSupported = supported };
        var random = new ScriptedRandom().Then(1);
        var (host, ads) = Start(network, random);
        using var _ = host;
        // Clears the init call that the start makes in the first case, so that Empty speaks only
        // of the show.
        network.Calls.Clear();
        int ran = 0;

        ads.ShowInterstatialAd(() => ran++, 100);

        Assert.Equal(1, ran);
        Assert.Empty(network.Calls);
        // The scripted draw is still unused, so readiness is checked before the chance.
        Assert.Equal(1, random.Remaining);
        Assert.Contains(host.Logs, m => m is { Text: "NO INITIALIZED OR NOT SUPPOERTED", Kind: LogKind.Error });
    }

    [Fact]
    public void An_ad_without_an_action_runs_nothing_afterwards_and_a_new_call_forgets_the_old_action()
    {
        var network = new FakeAdNetwork { IsInitialized = true };
        var (host, ads) = Start(network, new ScriptedRandom().Then(1, 1));
        using var _ = host;
        int ran = 0;

        ads.ShowInterstatialAd(() => ran++, 50);
        // Both draws of 1 are below 50, so both calls show an ad. The null replaces the first
        // action, and the completion then has nothing to run.
        ads.ShowInterstatialAd(null, 50);
        network.ShowListener!.OnShowComplete(Placement, AdShowCompletionState.Completed);

        Assert.Equal(0, ran);
        Assert.True(host.Logged("SHOWED AD"));
    }

    [Fact]
    public void Start_initialises_once_and_a_completed_initialisation_loads_the_placement()
    {
        var network = new FakeAdNetwork();
        var (host, _) = Start(network);
        using var h = host;

        Assert.Equal([$"init {MenuSettings.Current.AdGameId} {MenuSettings.Current.AdTestMode}"], network.Calls);
        network.InitListener!.OnInitializationComplete();
        Assert.Equal("load " + Placement, network.Calls[^1]);
        Assert.True(host.Logged("Loaded ads"));

        network.IsInitialized = true;
        network.Calls.Clear();
        // A second component on a network already initialised must neither initialise nor load
        // again.
        host.World.Build(() => new GameObject("second").AddComponent<Ads>(a => a.Network = network));
        host.Step();
        Assert.Empty(network.Calls);
    }

    [Fact]
    public void Failures_of_the_network_are_logged_as_errors()
    {
        var network = new FakeAdNetwork();
        var (host, ads) = Start(network);
        using var _ = host;

        network.InitListener!.OnInitializationFailed(AdInitializationError.InvalidArgument, "bad id");
        // Called on the component directly, because the network has no load listener until a load
        // is requested.
        ads.OnAdFailedToLoad(Placement, AdLoadError.InvalidPlacement, "no such placement");

        Assert.Contains(host.Logs, m => m is { Text: "InvalidArgument bad id", Kind: LogKind.Error });
        Assert.Contains(host.Logs, m => m is { Text: "Interstitial_Android InvalidPlacement no such placement", Kind: LogKind.Error });
    }
}
