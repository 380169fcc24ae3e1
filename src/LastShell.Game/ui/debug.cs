using LastShell.Engine.Core;
using LastShell.Engine.Logging;
using LastShell.Engine.Ui;
using EngineLog = LastShell.Engine.Logging.Log;

namespace LastShell.Game.ui;

/// <summary>The on-screen log overlay: collects every message of the log, coloured by kind, in a panel that a control shows and hides.</summary>
// The overlay keeps the lower-case name its scenes know it by.
#pragma warning disable CS8981
public sealed class debug : Component
#pragma warning restore CS8981
{
    private const int MaxLength = 5000;
    private const int KeptLength = 4000;

    /// <summary>The collected log text, shared by every overlay and kept across scene loads.</summary>
    public static string myLog = "";

    public string output = "";
    private LogMessage? _last;
    public Text? T_Log;
    public bool isOpen;
    public GameObject? MyLog;

    private int _mainThread;

    protected override void OnEnable()
    {
        _mainThread = Environment.CurrentManagedThreadId;
        EngineLog.MessageReceived += OnMessage;
    }

    protected override void OnDisable() => EngineLog.MessageReceived -= OnMessage;

    /// <summary>The stack trace of the last message, put into words only when asked for.</summary>
    public string stack => _last?.StackTrace ?? "";

    public void Log(LogMessage m)
    {
        _last = m;
        output = m.Text;
        myLog += m.Kind switch
        {
            LogKind.Warning => "\n\n<color=yellow>" + m.Text + "</color>",
            LogKind.Error => "\n\n<color=red>" + m.Text + "</color>",
            _ => "\n\n" + m.Text,
        };
        if (myLog.Length > MaxLength) myLog = myLog[..KeptLength];
        if (T_Log is not null) T_Log.Value = myLog;
    }

    public void OpenCloseMyLog()
    {
        MyLog?.SetActive(!isOpen);
        isOpen = !isOpen;
    }

    // The log may be written from any thread; the overlay changes only on the main thread.
    private void OnMessage(LogMessage m)
    {
        if (Environment.CurrentManagedThreadId == _mainThread) Log(m);
        else World.MainThread.Post(() => Log(m));
    }
}
