/*
 * Records each request as a line of text and keeps its listener, but never answers by itself, so a
 * test decides when and how a request ends.
 */
using LastShell.Game.menu;

namespace LastShell.Game.Tests.menu;

/// <summary>An ad SDK whose notifications the test sends by hand.</summary>
internal sealed class FakeAdNetwork : IAdNetwork
{
    /// <summary>
    /// Initialize leaves this unchanged; the test sets it.
    /// </summary>
    public bool IsInitialized { get; set; }
    public bool IsSupported { get; set; } = true;
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Null until the matching request arrives; a later request replaces the listener.
    /// </summary>
    public IAdInitializationListener? InitListener { get; private set; }
    public IAdLoadListener? LoadListener { get; private set; }
    public IAdShowListener? ShowListener { get; private set; }

    public void Initialize(string gameId, bool testMode, IAdInitializationListener listener)
    {
        Calls.Add($"init {gameId} {testMode}");
        InitListener = listener;
    }

    public void Load(string placementId, IAdLoadListener listener)
    {
        Calls.Add("load " + placementId);
        LoadListener = listener;
    }

    public void Show(string placementId, IAdShowListener listener)
    {
        Calls.Add("show " + placementId);
        ShowListener = listener;
    }
}
