namespace EndlessDrive.Game.Platform;

/// <summary>
/// The phone's video ad service: initialise once with the game's id, then load and show ad units by id.
/// Every outcome comes back to a listener on the main thread, after the call that caused it has
/// returned, never from inside the call.
/// </summary>
public interface IMobileAdService
{
    /// <summary>The service's name, as it appears at the start of its initialisation lines.</summary>
    string Name { get; }

    void Initialize(string gameId, bool testMode, IAdInitializationListener listener);
    void Load(string adUnitId, IAdLoadListener listener);
    void Show(string adUnitId, IAdShowListener listener);
}

public interface IAdInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(AdInitializationError error, string message);
}

public interface IAdLoadListener
{
    void OnAdLoaded(string adUnitId);
    void OnAdLoadFailed(string adUnitId, AdLoadError error, string message);
}

public interface IAdShowListener
{
    void OnShowFailed(string adUnitId, AdShowError error, string message);
    void OnShowStarted(string adUnitId);
    void OnShowClicked(string adUnitId);
    void OnShowCompleted(string adUnitId, AdCompletionState state);
}

// The members' names are written into log lines as they stand.
public enum AdInitializationError { InternalError, InvalidArgument, ServiceUnavailable }

public enum AdLoadError { NotInitialized, NoFill, InvalidArgument, InternalError }

public enum AdShowError { NotInitialized, NotReady, AlreadyShowing, InvalidArgument, InternalError }

/// <summary>How a shown ad ended; <see cref="Unknown"/> when the service cannot tell.</summary>
public enum AdCompletionState { Skipped, Completed, Unknown }
