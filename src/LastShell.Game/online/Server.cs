using LastShell.Game.match;
using LastShell.Game.replay;

namespace LastShell.Game.online;

/// <summary>
/// Brings the two sides of a match together and carries its commands. A bot or test match starts at once; an online
/// match waits for the backend, then creates, joins or looks for a room, and starts when both players are in it.
/// </summary>
public sealed partial class Server : Component
{
    private const string IdAlphabet = "1234567890abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";
    private const int IdLength = 20;

    public References Ref = null!;
    public GameObject LoadingScreen = null!;
    public Text T_LoadingState = null!;
    public GameManager GameManager = null!;

    /// <summary>Start the match at once and send nothing.</summary>
    public bool TestMode;

    /// <summary>Where commands go: the room's command list once a room is entered, unless a test has set a recorder.</summary>
    public ICommandChannel? Channel;

    /// <summary>This device's player id for the current match.</summary>
    public static string ID = "";
    public static string? RoomID;
    public static string? OtherID;
    public static bool OtherPlayerFinishedPlacingItems;

    /// <summary>"pause" commands of the opponent honoured in this match.</summary>
    public static int TimesOtherPlayerDisconnected;

    /// <summary>Returns from the background in time in this match.</summary>
    public static int TimesYouDisconnected;

    protected override void Awake()
    {
        T_LoadingState.Value = "Loading...";
        GameManager.Server = this;
        LoadingScreen.SetActive(true);
        B_Retry.SetActive(false);
        // The other match statics were cleared by MatchStatics.Reset as the match woke.
        ID = GenerateUserID();
        CatchingUp = false;
    }

    protected override void Start()
    {
        if (Info.Watch)
        {
            DatabaseManager.WaitForBackendLoad(() => StartCoroutine(WatchRoom(Info.GameCode)));
            return;
        }
        if (Info.LoadBotScene || TestMode || Info.Replay)
        {
            Log.Info("GAME IN BOT OR TEST MODE");
            LoadingScreen.SetActive(false);
            GameManager.InitializeGame();
            return;
        }
        DatabaseManager.WaitForBackendLoad(MyAwake, ShowFailure);
    }

    protected override void Update()
    {
        FollowFeed();
        ApplyReadyCommands();
        WatchOpponent();
    }

    protected override void OnDestroy()
    {
        LeaveRoomStreams();
        // A catch-up cut short leaves no fast clock behind for the next scene.
        if (CatchingUp) Time.TimeScale = 1;
        CatchingUp = false;
    }

    /// <summary>
    /// A fresh player id: 20 characters drawn uniformly from digits and ASCII letters. Not from the game's seeded
    /// random, so two devices started with the same seed still get different ids.
    /// </summary>
    public static string GenerateUserID() => RandomIds.Draw(IdAlphabet, IdLength);

    private void MyAwake()
    {
        if (_leftWhileAlone) return;
        if (Info.Rejoin) StartCoroutine(RejoinRoom());
        else if (Info.CreateGameFromCode) StartCoroutine(CreateRoom(Info.GameCode));
        else if (Info.JoinGameFromCode)
        {
            T_LoadingState.Value = "Joining private room...";
            StartCoroutine(JoinRoom(Info.GameCode));
        }
        else StartCoroutine(LookForRoom());
    }

    /// <summary>Every write this match has made to the room is done, stored or failed.</summary>
    public bool AllWritesDone => _writes.AllDone;

    /// <summary>Sends this device's command to the room; a bot or test match sends nothing but still tells its watchers.</summary>
    public void UploadCommand(RoomCommand command)
    {
        MatchEvents.Raise(new MatchCommand(command, MatchSide.Local));
        // A command this device made before and now makes again from its own record was sent then.
        if (CommandFeed.Current?.TakeOwnRecorded(command) == true) return;
        if (TestMode || Info.LoadBotScene || Info.Replay) return;
        if (Channel is null)
        {
            Log.Warning($"no room to send {command.Text} to");
            return;
        }
        Channel.Append(command.Text);
    }

    /// <summary>
    /// The loading screen's cancel: the creator removes its room, a joiner only its own entry, so a friend's room
    /// survives a joiner who gives up; then back to the menu. A creator makes sure first that nobody has taken the
    /// other seat, since a joiner may be getting in at this very moment.
    /// </summary>
    public void CancelGame()
    {
        if (_isCreator && RoomID is not null && DatabaseManager.IsReady)
        {
            if (!_leavingAlone) StartCoroutine(LeaveUnlessJoinedCor());
            return;
        }
        LeaveRoom();
        SceneManager.LoadScene("Menu");
    }

    private void CloseLoadingScreenAndInitialize()
    {
        LoadingScreen.SetActive(false);
        _matchStarted = true;
        KeepRunningMatch();
        GameManager.InitializeGame();
    }
}
