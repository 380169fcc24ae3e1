namespace LastShell.Game.menu;

/// <summary>The operations of an ad network SDK. Every notification arrives on the main thread, never inside the call.</summary>
public interface IAdNetwork
{
    bool IsInitialized { get; }
    bool IsSupported { get; }
    void Initialize(string gameId, bool testMode, IAdInitializationListener listener);
    void Load(string placementId, IAdLoadListener listener);
    void Show(string placementId, IAdShowListener listener);
}
