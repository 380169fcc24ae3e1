using LastShell.Game.match;
using LastShell.Game.online;

namespace LastShell.Game.menu;

/// <summary>
/// On the first screen after a game that stopped in an online match: offers to rejoin it while the opponent still
/// waits, or says it is over once that time has passed (and forgets it).
/// </summary>
public sealed class RejoinOffer : Component
{
    public const string OfferText = "Your online match is still running.";
    public const string OfferNote = "The game stopped in the middle of it. It goes on where it was.";
    public const string OverText = "Your last online match is over.";
    public const string OverNote = "The game was away too long: your opponent was given the win.";

    public Menu Menu = null!;
    public Text T_Message = null!;
    public Button B_Rejoin = null!;
    public Button B_Dismiss = null!;
    public Text T_Note = null!;
    public Button B_Ok = null!;

    protected override void Awake()
    {
        B_Rejoin.Clicked += Rejoin;
        B_Dismiss.Clicked += Dismiss;
        B_Ok.Clicked += Dismiss;
    }

    protected override void Start()
    {
        if (RunningMatch.Load() is not { } running)
        {
            GameObject.SetActive(false);
            return;
        }
        bool inTime = running.InTime(Device.UtcNow);
        // The opponent's wait is running out: the backend comes up while the player reads the offer.
        if (inTime) OnlineSettings.Want();
        T_Message.Value = inTime ? OfferText : OverText;
        T_Note.Value = inTime ? OfferNote : OverNote;
        B_Rejoin.GameObject.SetActive(inTime);
        B_Dismiss.GameObject.SetActive(inTime);
        B_Ok.GameObject.SetActive(!inTime);
        if (!inTime) RunningMatch.Clear();
    }

    private void Rejoin()
    {
        Info.Rejoin = true;
        Menu.LoadScene("Game");
    }

    /// <summary>Leaving the match to the opponent: it is not offered again.</summary>
    private void Dismiss()
    {
        RunningMatch.Clear();
        GameObject.SetActive(false);
    }
}
