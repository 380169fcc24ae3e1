using LastShell.Game.match;

namespace LastShell.Game.ui;

/// <summary>
/// The pause menu of a match and what Esc does there. Against the computer the game clock stands still while the
/// menu or a tab it opened is up; online the match goes on underneath, turn timer and all.
/// </summary>
public sealed class MatchPause : Component
{
    private const float TabCloseSeconds = 0.3f;
    private readonly Dictionary<GameObject, double> _closedAt = new();
    private bool _holding;
    private float _heldScale = 1f;
    private bool _quitFromPause;

    public References Ref = null!;
    public GameObject Tab_Pause = null!;
    public GameObject Tab_Settings = null!;
    public GameObject Tab_Tutorial = null!;
    public GameObject Tab_Quit = null!;
    public GameObject LoadingScreen = null!;
    public Text T_PauseNote = null!;

    public const string BotNote = "The match is paused.";
    public const string OnlineNote = "The match goes on while this menu is open: your turn timer keeps running.";
    public const string WatchNote = "The match goes on while this menu is open.";

    /// <summary>True from the frame the menu opens until Resume, Give up or Esc closes it.</summary>
    public bool IsOpen => Tab_Pause.ActiveSelf && !Closing(Tab_Pause);

    private Tab_Manager Tabs => Ref.Tab_Manager;
    private bool Finished => Ref.GameManager.FinishedGame;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Escape();
        HoldClock();
    }

    public void Open()
    {
        if (Finished || LoadingScreen.ActiveSelf || IsOpen) return;
        T_PauseNote.Value = Info.LoadBotScene ? BotNote : Info.Watch ? WatchNote : OnlineNote;
        _closedAt.Remove(Tab_Pause);
        Ref.GameUI.ManageEmotesTab(false);
        Tabs.OpenTab(Tab_Pause);
    }

    public void Resume() => Close(Tab_Pause);

    public void OpenSettings() => Tabs.OpenTab(Tab_Settings);

    public void OpenTutorial() => Tabs.OpenTab(Tab_Tutorial);

    /// <summary>Leaves the menu for the give-up confirmation; the clock stays stopped until it is answered.</summary>
    public void GiveUp()
    {
        if (Info.Watch) return;
        Close(Tab_Pause);
        _quitFromPause = true;
        Tabs.OpenTab(Tab_Quit);
    }

    /// <summary>A watcher plays no side and cannot give up: it only leaves, back to the menu without a word to the room.</summary>
    public void Leave()
    {
        Close(Tab_Pause);
        Ref.Server.CancelGame();
    }

    // The top tab first; with none, the emote choices; with nothing open, the menu itself.
    private void Escape()
    {
        foreach (var tab in new[] { Tab_Tutorial, Tab_Settings, Tab_Quit, Tab_Pause })
        {
            if (!tab.ActiveSelf || Closing(tab)) continue;
            Close(tab);
            return;
        }
        if (Ref.GameUI.D_EmoteTab.ActiveSelf)
        {
            Ref.GameUI.ManageEmotesTab(false);
            return;
        }
        if (!Covered()) Open();
    }

    private void Close(GameObject tab)
    {
        _closedAt[tab] = Time.RealTime;
        Tabs.CloseTab(tab);
    }

    // A tab Esc or a button has just closed stays active for its closing animation.
    private bool Closing(GameObject tab) => _closedAt.TryGetValue(tab, out var at) && Time.RealTime - at < TabCloseSeconds;

    // Another tab of the match (a result, the opponent's absence) is over the table.
    private bool Covered() => World.Ui.HitTest(new Vector2(Canvas.Width / 2, Canvas.Height / 2)) is not null;

    private void HoldClock()
    {
        if (_quitFromPause && !Tab_Quit.ActiveSelf) _quitFromPause = false;
        bool hold = Info.LoadBotScene && !Finished
            && (IsOpen || Open(Tab_Settings) || Open(Tab_Tutorial) || (_quitFromPause && Open(Tab_Quit)));
        if (hold == _holding) return;
        _holding = hold;
        if (hold)
        {
            _heldScale = Time.TimeScale;
            Time.TimeScale = 0;
        }
        else if (!Finished && Time.TimeScale == 0) Time.TimeScale = _heldScale;
    }

    private bool Open(GameObject tab) => tab.ActiveSelf && !Closing(tab);
}
