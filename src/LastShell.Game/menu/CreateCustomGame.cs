using LastShell.Game.match;
using LastShell.Game.online;
using LastShell.Realtime.Keys;

namespace LastShell.Game.menu;

/// <summary>
/// The private-room panel: makes a room code to pass to a friend and starts the match in that room, or checks a
/// friend's typed code and joins its room. It writes nothing; the game scene makes or enters the room.
/// </summary>
public sealed class CreateCustomGame : Component
{
    public Menu Menu = null!;
    public Text T_Code = null!;
    public Text T_ErrText = null!;
    public InputField In_Code = null!;
    public Button B_Generate = null!;
    public Button B_Play1 = null!;
    public Button B_Play2 = null!;
    public Button B_Copy = null!;

    private string _code = "";

    protected override void Awake()
    {
        B_Generate.Clicked += GenerateCode;
        B_Copy.Clicked += () => Device.Clipboard.SetText(_code);
        B_Play1.Clicked += PlayInOwnRoom;
        B_Play2.Clicked += EnterRoom;
    }

    // A code is typed or made a few seconds from now: the backend is brought up meanwhile.
    protected override void OnEnable() => OnlineSettings.Want();

    /// <summary>Makes the code, a fresh room key made on this device, and shows it with the copy and play buttons.</summary>
    public void GenerateCode()
    {
        B_Generate.GameObject.SetActive(false);
        T_Code.GameObject.SetActive(true);
        B_Play1.GameObject.SetActive(true);
        B_Copy.GameObject.SetActive(true);
        _code = PushKeyGenerator.Shared.Next();
        T_Code.Value = _code;
    }

    private void PlayInOwnRoom()
    {
        Info.CreateGameFromCode = true;
        Info.GameCode = _code;
        Menu.LoadGame();
    }

    public void EnterRoom() => StartCoroutine(EnterRoomCor());

    public IEnumerator EnterRoomCor()
    {
        string code = In_Code.Text;
        if (string.IsNullOrWhiteSpace(code))
        {
            T_ErrText.Value = "Empty code.";
            yield break;
        }
        if (KeyRules.Check(code) is not null)
        {
            T_ErrText.Value = "Invalid code.";
            yield break;
        }
        B_Play2.Interactable = false;
        yield return DatabaseManager.UntilStartedUp();
        if (!DatabaseManager.IsReady)
        {
            T_ErrText.Value = "An error has occurred.";
            B_Play2.Interactable = true;
            yield break;
        }
        var lookup = DatabaseManager.DbReference().Child("Rooms").Child(code).GetValueAsync();
        yield return new WaitForTask(lookup, "the room lookup failed");
        if (!lookup.IsCompletedSuccessfully) T_ErrText.Value = "An error has occurred.";
        else if (lookup.Result.Exists)
        {
            T_ErrText.Value = "Joining...";
            Info.JoinGameFromCode = true;
            Info.GameCode = code;
            Menu.LoadGame();
        }
        else T_ErrText.Value = "Invalid code.";
        B_Play2.Interactable = true;
    }
}
