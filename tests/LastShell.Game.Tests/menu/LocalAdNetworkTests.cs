/*
 * Tests the game's own ad network through its listener interfaces, and the interstitial that the
 * menu shows with it. The theory over Paths calls the network directly, one call a frame, and
 * compares the recorded answers. The other tests use the menu's own ads: they run the host for 0.2
 * seconds so that an ad can be ready, and script the random draws so that it is known whether one
 * is shown. An ad must be closed before the next can show, and its close button opens only after a
 * five-second countdown.
 */
using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Ui;
using LastShell.Game.match;
using LastShell.Game.menu;

namespace LastShell.Game.Tests.menu;

public class LocalAdNetworkTests
{
    /// <summary>
    /// The placement the network accepts; the "Banner" used below is answered with
    /// InvalidPlacement.
    /// </summary>
    private const string Placement = "Interstitial_Android";

    /// <summary>
    /// One object listens for all three kinds of operation, so Heard keeps their answers in a
    /// single order of arrival.
    /// </summary>
    private sealed class Recorder : IAdInitializationListener, IAdLoadListener, IAdShowListener
    {
        public List<string> Heard { get; } = new();
        public void OnInitializationComplete() => Heard.Add("init ok");
        public void OnInitializationFailed(AdInitializationError error, string message) => Heard.Add("init " + error);
        public void OnAdLoaded(string placementId) => Heard.Add("loaded");
        public void OnAdFailedToLoad(string placementId, AdLoadError error, string message) => Heard.Add("load " + error);
        public void OnShowFailure(string placementId, AdShowError error, string message) => Heard.Add("show " + error);
        public void OnShowStart(string placementId) => Heard.Add("start");
        public void OnShowClick(string placementId) => Heard.Add("click");
        public void OnShowComplete(string placementId, AdShowCompletionState state) => Heard.Add("complete " + state);
    }

    /// <summary>
    /// Each row holds a game id, the calls to make and the answers expected, one for each call. In
    /// the sixth row the second load succeeds while the first ad is still up, but the second show
    /// is refused. In the last row the id is refused, so the network stays uninitialised and the
    /// show fails for that reason.
    /// </summary>
    public static TheoryData<string, string[], string[]> Paths => new()
    {
        { "5279416", ["init", "load", "show"], ["init ok", "loaded", "start"] },
        { "5279416", ["show"], ["show NotInitialized"] },
        { "5279416", ["load"], ["load Initialization"] },
        { "5279416", ["init", "show"], ["init ok", "show NotReady"] },
        { "5279416", ["init", "load other"], ["init ok", "load InvalidPlacement"] },
        { "5279416", ["init", "load", "show", "load", "show"], ["init ok", "loaded", "start", "loaded", "show AlreadyShowing"] },
        { "52794", ["init", "show"], ["init InvalidArgument", "show NotInitialized"] },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Each_operation_is_answered_in_a_later_frame(string gameId, string[] calls, string[] heard)
    {
        // The menu's own ads talk to another network, so this one hears only the test.
        using var host = MenuHost.Start(MenuHost.Profile(), beforeFirstFrame: h => h.Menu().Ads.Network = new FakeAdNetwork());
        var network = LocalAdNetwork.Instance!;
        Assert.False(network.IsInitialized);
        var recorder = new Recorder();

        foreach (var call in calls)
        {
            switch (call)
            {
                case "init": network.Initialize(gameId, false, recorder); break;
                case "load": network.Load(Placement, recorder); break;
                case "load other": network.Load("Banner", recorder); break;
                case "show": network.Show(Placement, recorder); break;
            }
            // Counted after the call and before the step. An answer given inside the call would
            // already be in this number, the step would add none, and the check would fail.
            int before = recorder.Heard.Count;
            host.Step();
            Assert.Equal(before + 1, recorder.Heard.Count);
        }

        Assert.Equal(heard, recorder.Heard);
    }

    /// <summary>
    /// The two draws lie on either side of the limit: 49 shows an ad, while 50 goes straight to the
    /// match.
    /// </summary>
    [Theory]
    [InlineData(49, true)]
    [InlineData(50, false)]
    public void A_bot_match_start_goes_through_the_ad_rule(int draw, bool shown)
    {
        using var host = MenuHost.Start(MenuHost.Profile(), new ScriptedRandom().Then(draw));
        host.RunFor(0.2);
        var view = host.Find<Interstitial>()!;
        // The menu reached from a match runs at time scale 0; the countdown must not stand still.
        Time.TimeScale = 0;

        host.Press("B_VsComputer");

        Assert.True(Info.LoadBotScene);
        // Without an ad the game scene is active as soon as the press returns. With one, the match
        // has to wait until the ad is closed.
        Assert.Equal(!shown, host.InGame());
        if (!shown) return;
        Assert.True(view.IsShowing);
        Assert.False(view.B_Close.Interactable);
        Assert.Equal("Close in 5", view.T_Close.Value);
        Assert.NotEqual("", view.T_Title.Value);

        // After 4.9 seconds the countdown from 5 is still running, so this click must not close
        // the ad. The further 0.2 seconds bring it to 5.1, past the end.
        host.RunFor(4.9);
        host.Click(view.B_Close);
        Assert.True(view.IsShowing);

        host.RunFor(0.2);
        Assert.True(view.B_Close.Interactable);
        host.Click(view.B_Close);
        Assert.False(view.IsShowing);
        // The ad is hidden by the click itself, but the scene change is allowed a few frames, up
        // to 0.1 seconds.
        Assert.True(host.RunUntil(host.InGame, 0.1));
        Assert.True(host.Logged("SHOWED AD"));
        Assert.True(Info.LoadBotScene);
    }

    [Fact]
    public void The_interstitial_takes_every_press_while_it_shows()
    {
        using var host = MenuHost.Start(MenuHost.Profile(), new ScriptedRandom().Then(1));
        host.RunFor(0.2);
        host.Press("B_OnlineMatch");
        // The pointer is sent to the place of the support button on the canvas, so the UI decides
        // what is hit there. The interstitial lies on top and must take the press; otherwise a
        // mail link would be opened.
        var support = host.Named("B_Support").GetComponent<Widget>()!.CanvasRect.Center;

        host.World.Ui.PointerDown(support);
        host.World.Ui.PointerUp(support);
        host.Step();

        Assert.Empty(host.Devices.Links.Opened);
        Assert.True(host.Find<Interstitial>()!.IsShowing);
    }

    [Fact]
    public void Tips_take_turns_from_one_ad_to_the_next()
    {
        using var host = MenuHost.Start(MenuHost.Profile(), new ScriptedRandom().Then(1, 1));
        host.RunFor(0.2);
        var view = host.Find<Interstitial>()!;
        var titles = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            // The scripted draws hold one 1 for each round, and both make the ad show.
            host.Menu().Ads.ShowInterstatialAd(null, 50);
            host.Step();
            titles.Add(view.T_Title.Value);
            // The wait outlasts the five-second countdown. A click made earlier would leave the
            // first ad up and block the second.
            host.RunFor(5.1);
            host.Click(view.B_Close);
            host.Step();
        }

        Assert.Equal(2, titles.Distinct().Count());
        Assert.Equal(2, host.Logs.Count(m => m.Text == "SHOWED AD"));
    }
}
