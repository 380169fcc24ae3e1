using LastShell.Game.match;
using LastShell.Realtime;

namespace LastShell.Game.online;

/// <summary>
/// The game's one access point to its backend: brings it up when created, says when it is ready, hands out the
/// database root, and reads and writes values of this device's user record under Users/{user id}.
/// </summary>
public sealed class DatabaseManager : Component
{
    public const string NothingRead = "-1";
    public const string Offline = "no backend is set: online play is off";

    /// <summary>The start of the error-level line that says the backend is ready.</summary>
    public const string ReadyLine = "backend ready: ";

    public LocalUser? user;
    public LocalAuth? auth;
    public DatabaseReference? DBreference;

    /// <summary>The manager most recently created.</summary>
    public static DatabaseManager? Instance;

    /// <summary>True once the newest manager has reached the backend.</summary>
    public static bool IsReady;

    /// <summary>Why the newest manager's start-up check failed; null while it runs or once it succeeded.</summary>
    public static BackendProblem? StartupProblem;

    private static bool _checking;

    /// <summary>True while the newest manager's start-up check runs, waiting for the backend's choice included.</summary>
    public static bool StartingUp => Instance is not null && _checking;

    protected override void Awake()
    {
        IsReady = false;
        StartupProblem = null;
        Instance = this;
        StartCoroutine(CheckAndFixDependancies());
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        _checking = false;
        IsReady = false;
        StartupProblem = null;
    }

    /// <summary>Runs the start-up check again after it failed.</summary>
    public void RetryStartup()
    {
        if (IsReady || StartupProblem is null) return;
        StartupProblem = null;
        StartCoroutine(CheckAndFixDependancies());
    }

    /// <summary>The start-up check: the backend answers a read of this user's record.</summary>
    private IEnumerator CheckAndFixDependancies()
    {
        _checking = true;
        try
        {
            yield return CheckBackend();
        }
        finally
        {
            if (Instance == this) _checking = false;
        }
    }

    private IEnumerator CheckBackend()
    {
        if (!OnlineSettings.Choosing.IsCompleted) yield return new WaitUntil(() => OnlineSettings.Choosing.IsCompleted);
        var settings = OnlineSettings.Backend;
        var client = BackendConnection.For(World, settings);
        if (client is null)
        {
            // Not a failure: a run without a backend (a bot simulation) plays offline.
            Log.Info(Offline);
            yield break;
        }
        if (settings!.Identity is { } session)
        {
            var signIn = session.SignInAsync();
            yield return new WaitUntil(() => signIn.IsCompleted);
            if (signIn.IsCompletedSuccessfully)
            {
                // The identity's uid is the user id, so the rules can tell this user's records from another's.
                Prefs.SetString(LocalAuth.UserIdKey, signIn.Result);
            }
            else if (settings.HasToken)
            {
                // An operator's token needs no identity: the device keeps its own user id.
                Log.Warning($"signing in at {settings} failed, going on with the token: {FailureText(signIn)}");
            }
            else
            {
                Log.Warning($"signing in at {settings} failed: {FailureText(signIn)}");
                Log.Error("Error on Initialize");
                StartupProblem = BackendProblem.OfSignIn(signIn);
                yield break;
            }
        }
        var identity = LocalAuth.DefaultInstance.CurrentUser;
        var check = client.Child("Users").Child(identity.UserId).GetValueAsync();
        yield return new WaitForTask(check, $"backend {settings} did not answer");
        if (!check.IsCompletedSuccessfully)
        {
            Log.Error("Error on Initialize");
            StartupProblem = BackendProblem.Of(check);
            yield break;
        }
        InitializeBackend(client);
    }

    private void InitializeBackend(RealtimeClient client)
    {
        DBreference = client.RootReference;
        auth = LocalAuth.DefaultInstance;
        user = auth.CurrentUser;
        IsReady = true;
        Log.Info(ReadyLine + OnlineSettings.Backend);
    }

    /// <summary>
    /// Runs <paramref name="action"/> once, in the first frame after the backend is seen ready; or
    /// <paramref name="failed"/> once, if the start-up check fails first. Asks for online play first
    /// (<see cref="OnlineSettings.Want"/>): a backend left unchosen until then is chosen now.
    /// </summary>
    public static void WaitForBackendLoad(Action action, Action<BackendProblem>? failed = null)
    {
        OnlineSettings.Want();
        if (Instance is not { } manager)
        {
            Log.Warning("no database manager in this scene; online play waits");
            return;
        }
        manager.StartCoroutine(WaitForBackendLoadCor(action, failed));
    }

    /// <summary>
    /// For a coroutine about to go online: asks for online play and, while the start-up check still runs (a panel
    /// opened a moment ago), waits for it to end instead of failing; <see cref="IsReady"/> then tells how it went.
    /// </summary>
    public static IEnumerator UntilStartedUp()
    {
        OnlineSettings.Want();
        if (!IsReady && StartingUp) yield return new WaitUntil(() => IsReady || !StartingUp);
    }

    private static IEnumerator WaitForBackendLoadCor(Action action, Action<BackendProblem>? failed)
    {
        yield return new WaitUntil(() => IsReady || (failed is not null && StartupProblem is not null));
        if (IsReady) action();
        else failed!(StartupProblem!);
    }

    public static DatabaseReference DbReference() =>
        Instance?.DBreference ?? throw new InvalidOperationException("the backend is not ready");

    public static LocalUser? User() => Instance?.user;

    public static LocalAuth? Auth() => Instance?.auth;

    public static string Username() => Instance?.user?.DisplayName ?? "";

    /// <summary>Reads Users/{user id}/{path} into <paramref name="reff"/>, "-1" when nothing is there, then sets <paramref name="finished"/>.</summary>
    public void RecieveFromDatabase(string path, Ref<string> reff, Ref<bool> finished) =>
        StartCoroutine(IRecieveFromDatabase(path, reff, finished));

    public IEnumerator IRecieveFromDatabase(string path, Ref<string> reff, Ref<bool> finished)
    {
        string result = NothingRead;
        if (UserRecord(path) is { } target)
        {
            var get = target.GetValueAsync();
            yield return new WaitForTask(get, $"reading {path} failed", LogKind.Error);
            if (get.IsCompletedSuccessfully && get.Result.Exists) result = get.Result.Text!;
        }
        reff.Value = result;
        finished.Value = true;
    }

    /// <summary>Writes the string <paramref name="key"/> at Users/{user id}/{path}, then logs what is stored there.</summary>
    public void UpdateDatabase(string path, string key) => StartCoroutine(IUpdateDatabase(path, key));

    public IEnumerator IUpdateDatabase(string path, string key)
    {
        Log.Info("Trying to update database");
        if (UserRecord(path) is not { } target) yield break;
        var write = target.SetValueAsync(key);
        var read = target.GetValueAsync();
        yield return new WaitUntil(() => read.IsCompleted);
        if (write.IsFaulted) Log.Warning($"writing {path} failed: {FailureText(write)}");
        if (read.IsCompletedSuccessfully) Log.Info(key + " " + read.Result.Text);
        else Log.Error($"reading {path} failed: {FailureText(read)}");
    }

    /// <summary>The reference of a path of this user's record; null (with a warning) before start-up or for a path that is not one.</summary>
    private DatabaseReference? UserRecord(string path)
    {
        if (DBreference is null || user is null)
        {
            Log.Warning("the user record is not reachable before the backend is ready");
            return null;
        }
        try
        {
            return DBreference.Child("Users").Child(user.UserId).Child(path);
        }
        catch (ArgumentException error)
        {
            Log.Warning($"not a user record path: {error.Message}");
            return null;
        }
    }

    internal static string FailureText(Task task) =>
        task.Exception?.InnerException?.Message ?? (task.IsCanceled ? "cancelled" : "unknown failure");
}
