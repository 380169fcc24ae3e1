namespace LastShell.Game.menu;

/// <summary>The menu's link to the ad network: initialises it, keeps one interstitial loaded and shows one by chance.</summary>
public sealed class Ads : Component, IAdInitializationListener, IAdLoadListener, IAdShowListener
{
    private readonly string gameId = MenuSettings.Current.AdGameId;
    private readonly string mySurfacingId2 = "Interstitial_Android";
    private Action? DoAfterAd;

    public bool testMode = MenuSettings.Current.AdTestMode;

    /// <summary>The SDK used; when none is given, the local ad layer of the keep-alive object.</summary>
    public IAdNetwork? Network;

    private IAdNetwork? Sdk => Network ?? LocalAdNetwork.Instance;

    protected override void Start()
    {
        if (Sdk is { IsInitialized: false, IsSupported: true } sdk) sdk.Initialize(gameId, testMode, this);
    }

    public void LoadAd() => Sdk?.Load(mySurfacingId2, this);

    public void ShowAd()
    {
        Sdk?.Show(mySurfacingId2, this);
        LoadAd();
    }

    /// <summary>Shows an interstitial when a draw from 1 to 99 is below <paramref name="chance"/>, then runs the action; otherwise runs it at once.</summary>
    public void ShowInterstatialAd(Action? action, int chance)
    {
        DoAfterAd = null;
        if (Sdk is not { IsInitialized: true, IsSupported: true } sdk)
        {
            Log.Error("NO INITIALIZED OR NOT SUPPOERTED");
            action?.Invoke();
            return;
        }
        if (GameRandom.Range(1, 99) < chance)
        {
            DoAfterAd = action;
            sdk.Show(mySurfacingId2, this);
            LoadAd();
            return;
        }
        action?.Invoke();
    }

    public void OnInitializationComplete()
    {
        Log.Info("Loaded ads");
        LoadAd();
    }

    public void OnInitializationFailed(AdInitializationError error, string message) => Log.Error($"{error} {message}");

    public void OnAdLoaded(string placementId) { }

    public void OnAdFailedToLoad(string placementId, AdLoadError error, string message) =>
        Log.Error($"{placementId} {error} {message}");

    public void OnShowFailure(string placementId, AdShowError error, string message) => DoAfterAd?.Invoke();

    public void OnShowStart(string placementId) { }

    public void OnShowClick(string placementId) { }

    public void OnShowComplete(string placementId, AdShowCompletionState state)
    {
        DoAfterAd?.Invoke();
        Log.Info("SHOWED AD");
    }
}
