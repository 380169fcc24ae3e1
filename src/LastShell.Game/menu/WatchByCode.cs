using LastShell.Game.match;
using LastShell.Game.online;
using LastShell.Realtime.Keys;

namespace LastShell.Game.menu;

/// <summary>
/// The private-room panel's Watch: checks the typed code and opens that room's match to watch, reading only; the
/// game scene follows the match.
/// </summary>
public sealed class WatchByCode : Component
{
    public Menu Menu = null!;
    public InputField In_Code = null!;
    public Text T_ErrText = null!;
    public Button B_Watch = null!;

    protected override void Awake() => B_Watch.Clicked += Watch;

    public void Watch() => StartCoroutine(WatchCor());

    private IEnumerator WatchCor()
    {
        string code = In_Code.Text;
        if (string.IsNullOrWhiteSpace(code) || KeyRules.Check(code) is not null)
        {
            T_ErrText.Value = "Invalid code.";
            yield break;
        }
        B_Watch.Interactable = false;
        yield return DatabaseManager.UntilStartedUp();
        B_Watch.Interactable = true;
        if (!DatabaseManager.IsReady)
        {
            T_ErrText.Value = "An error has ocurred.";
            yield break;
        }
        T_ErrText.Value = "Watching...";
        Info.Watch = Info.Replay = true;
        Info.GameCode = code;
        Menu.LoadScene("Game");
    }
}
