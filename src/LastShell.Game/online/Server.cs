using LastShell.Game.match;

namespace LastShell.Game.online;

/// <summary>Brings the two sides of a match together and carries its commands; a bot or test match starts at once.</summary>
public sealed class Server : Component
{
    private const string IdAlphabet = "1234567890abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";
    private const int IdLength = 20;

    public References Ref = null!;
    public GameObject LoadingScreen = null!;
    public Text T_LoadingState = null!;
    public GameManager GameManager = null!;

    /// <summary>Start the match at once and send nothing.</summary>
    public bool TestMode;

    /// <summary>The room's command list; commands are appended here in an online match.</summary>
    public ICommandChannel? Channel;

    /// <summary>This device's player id for the current match.</summary>
    public static string ID = "";
    public static string? RoomID;
    public static string? OtherID;
    public static bool OtherPlayerFinishedPlacingItems;

    protected override void Awake()
    {
        T_LoadingState.Value = "Loading...";
        GameManager.Server = this;
        LoadingScreen.SetActive(true);
        ID = GenerateUserID();
        OtherID = null;
        RoomID = null;
    }

    protected override void Start()
    {
        if (!Info.LoadBotScene && !TestMode) return;
        Log.Info("GAME IN BOT OR TEST MODE");
        LoadingScreen.SetActive(false);
        GameManager.InitializeGame();
    }

    /// <summary>A fresh player id: 20 characters drawn from digits and ASCII letters.</summary>
    public static string GenerateUserID()
    {
        var id = new char[IdLength];
        for (int i = 0; i < IdLength; i++) id[i] = IdAlphabet[GameRandom.Range(0, IdAlphabet.Length - 1)];
        return new string(id);
    }

    public void UploadCommand(string command)
    {
        if (TestMode || Info.LoadBotScene) return;
        Channel?.Append(command);
    }

    /// <summary>The loading screen's cancel: back to the menu.</summary>
    public void CancelGame() => SceneManager.LoadScene("Menu");
}
