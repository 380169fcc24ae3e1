namespace LastShell.Game.menu;

/// <summary>
/// The ad layer of a desktop without an ad network: the same operations, answered a frame later on the main
/// thread, and interstitials of the game's own (its tips, in turn) on a top canvas. Lives on the keep-alive object.
/// </summary>
public sealed class LocalAdNetwork : Component, IAdNetwork
{
    private static readonly string[] Placements = ["Interstitial_Android"];
    private static LocalAdNetwork? _instance;

    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    private bool _testMode;
    private int _shown;

    /// <summary>The overlay that shows an interstitial.</summary>
    public Interstitial View = null!;

    public AdTip[] Tips = [];

    /// <summary>The live ad layer of the running world, if any.</summary>
    public static LocalAdNetwork? Instance => _instance is { IsDestroyed: false } live ? live : null;

    public bool IsInitialized { get; private set; }

    public bool IsSupported => true;

    protected override void Awake()
    {
        if (Instance is null) _instance = this;
    }

    public void Initialize(string gameId, bool testMode, IAdInitializationListener listener)
    {
        if (gameId.Length != 7 || !gameId.All(char.IsAsciiDigit))
        {
            Notify(listener, () => listener.OnInitializationFailed(AdInitializationError.InvalidArgument, "the game id must be 7 digits"));
            return;
        }
        _testMode = testMode;
        Notify(listener, () =>
        {
            IsInitialized = true;
            listener.OnInitializationComplete();
        });
    }

    public void Load(string placementId, IAdLoadListener listener)
    {
        if (!IsInitialized)
            Notify(listener, () => listener.OnAdFailedToLoad(placementId, AdLoadError.Initialization, "the ad layer is not initialised"));
        else if (!Placements.Contains(placementId))
            Notify(listener, () => listener.OnAdFailedToLoad(placementId, AdLoadError.InvalidPlacement, "no such placement"));
        else
            Notify(listener, () =>
            {
                _loaded.Add(placementId);
                listener.OnAdLoaded(placementId);
            });
    }

    public void Show(string placementId, IAdShowListener listener)
    {
        if (!IsInitialized)
            Notify(listener, () => listener.OnShowFailure(placementId, AdShowError.NotInitialized, "the ad layer is not initialised"));
        else if (View.IsShowing)
            Notify(listener, () => listener.OnShowFailure(placementId, AdShowError.AlreadyShowing, "an ad is already showing"));
        else if (Tips.Length == 0 || !_loaded.Remove(placementId))
            Notify(listener, () => listener.OnShowFailure(placementId, AdShowError.NotReady, "the placement is not loaded"));
        else
        {
            View.Show(Tips[_shown++ % Tips.Length], _testMode,
                () => Notify(listener, () => listener.OnShowComplete(placementId, AdShowCompletionState.Completed)));
            Notify(listener, () => listener.OnShowStart(placementId));
        }
    }

    // A network answers later, never inside the call; a listener that has gone with its scene is not told.
    private void Notify(object listener, Action notification) =>
        World.MainThread.Post(() =>
        {
            if (listener is Component { IsDestroyed: true }) return;
            notification();
        });
}
