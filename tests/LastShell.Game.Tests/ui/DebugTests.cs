/*
 * Checks the log overlay: how it tags and collects messages, how it cuts long text, when it
 * listens and how its panel opens. The constructor builds a hidden panel with a text label and
 * hands both to the overlay, which listens from then on. Messages go in through Log and come out
 * twice, in the static debug.myLog and in the label.
 */
using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Logging;
using LastShell.Engine.Ui;
using LastShell.Game.ui;
using LastShell.Simulation;

namespace LastShell.Game.Tests.ui;

public class DebugTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { RethrowExceptions = false });
    private readonly debug _overlay;
    private readonly Text _label;
    private readonly GameObject _panel;

    public DebugTests()
    {
        // The collected text is static and outlives a host, and several tests compare it whole, so
        // the statics are reset before the overlay is built.
        HeadlessStatics.Reset();
        var root = new GameObject("LogOverlay");
        _panel = new GameObject("MyLog", root);
        _label = new GameObject("T_Log", _panel).AddComponent<Text>(t => t.Value = "from the scene");
        _panel.SetActive(false);
        var panel = _panel;
        var label = _label;
        _overlay = root.AddComponent<debug>(d => { d.MyLog = panel; d.T_Log = label; });
    }

    [Theory]
    [InlineData(LogKind.Warning, "\n\n<color=yellow>careful</color>")]
    [InlineData(LogKind.Error, "\n\n<color=red>careful</color>")]
    [InlineData(LogKind.Info, "\n\ncareful")]
    [InlineData(LogKind.Assertion, "\n\ncareful")]
    [InlineData(LogKind.Exception, "\n\ncareful")]
    public void Collects_each_message_tagged_by_kind(LogKind kind, string expected)
    {
        // The label keeps the scene's text until the first message arrives, which then replaces it
        // instead of being added to it.
        Assert.Equal("from the scene", _label.Value);

        Log.Write("careful", kind, "at somewhere");

        Assert.Equal((expected, expected), (debug.myLog, _label.Value));
        Assert.Equal(("careful", "at somewhere"), (_overlay.output, _overlay.stack));
    }

    /// <summary>
    /// Two line breaks come before each message, so 4990 + 2 + 8 = 5000 is still kept whole, while
    /// one character more makes 5001 and is cut to 4000.
    /// </summary>
    [Theory]
    [InlineData(4990, 8, 5000)]
    [InlineData(4990, 9, 4000)]
    [InlineData(4000, 4000, 4000)]
    public void Text_past_five_thousand_is_cut_to_its_first_four_thousand(int before, int messageLength, int after)
    {
        debug.myLog = new string('o', before);

        Log.Info(new string('n', messageLength));

        Assert.Equal(after, debug.myLog.Length);
        Assert.StartsWith(new string('o', Math.Min(before, after)), debug.myLog);
    }

    [Fact]
    public void Oldest_text_stays_and_newer_text_only_until_the_next_cut()
    {
        // 3990 and "first" with its breaks make 3997. The 1010 letters bring that to 5009, and the
        // cut to 4000 leaves two breaks and a single n. "second" then fits at 4008, until 1002
        // more characters force the next cut and it is lost.
        debug.myLog = new string('o', 3990);

        Log.Info("first");
        Assert.EndsWith("\n\nfirst", debug.myLog);
        Log.Info(new string('n', 1010));
        Log.Info("second");
        Assert.Equal(new string('o', 3990) + "\n\nfirst\n\nn\n\nsecond", debug.myLog);
        Log.Info(new string('n', 1000));

        Assert.Equal(new string('o', 3990) + "\n\nfirst\n\nn", debug.myLog);
    }

    [Fact]
    public void Listens_only_while_enabled()
    {
        _overlay.Enabled = false;
        Log.Info("missed");
        _overlay.Enabled = true;
        Log.Info("seen");

        Assert.Equal("\n\nseen", debug.myLog);
    }

    [Fact]
    public void Message_from_another_thread_arrives_on_the_main_thread_next_frame()
    {
        var worker = new Thread(() => Log.Info("from a worker"));
        worker.Start();
        // Joining first makes sure the message has been written, so the text still being empty
        // shows that it waits for a frame and is not merely late.
        worker.Join();
        Assert.Equal("", debug.myLog);

        _host.Step();

        Assert.Equal("\n\nfrom a worker", _label.Value);
    }

    [Fact]
    public void Open_close_twice_returns_the_panel_to_its_first_state()
    {
        _overlay.OpenCloseMyLog();
        Assert.Equal((true, true), (_overlay.isOpen, _panel.ActiveSelf));

        _overlay.OpenCloseMyLog();
        Assert.Equal((false, false), (_overlay.isOpen, _panel.ActiveSelf));
    }

    public void Dispose() => _host.Dispose();
}
