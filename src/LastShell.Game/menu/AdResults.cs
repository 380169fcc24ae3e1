/*
 * Names the failure reasons and end states passed to the ad listeners; Unknown is each enum's
 * default value.
 */
namespace LastShell.Game.menu;

public enum AdInitializationError
{
    Unknown,
    InternalError,
    InvalidArgument,
}

public enum AdLoadError
{
    Unknown,
    Initialization,
    InvalidPlacement,
}

public enum AdShowError
{
    Unknown,
    NotInitialized,
    NotReady,
    AlreadyShowing,
}

public enum AdShowCompletionState
{
    Unknown,
    Skipped,
    Completed,
}
