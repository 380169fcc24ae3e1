using System.Globalization;
using LastShell.Game.items;
using LastShell.Game.match;
using LastShell.Game.menu;
using LastShell.Game.online;
using EngineTime = LastShell.Engine.Core.Time;

namespace LastShell.Game.ui;

/// <summary>The match's heads-up display: turn and disconnect timers, blackout, opponent, emotes and trophies.</summary>
public sealed class GameUI : Component
{
    private const float TurnSeconds = 60f;
    private const float EmoteLockSeconds = 3f;

    private static readonly NumberFormatInfo GroupedBySpaces = new()
    {
        NumberGroupSeparator = " ",
        NumberGroupSizes = [3],
        NegativeSign = "-",
    };

    public References Ref = null!;
    public Image I_Blackout = null!;
    public Tab_Manager Tab_Manager = null!;
    private Coroutine? C_TurnTimer;
    private bool TurnTimerPause;
    public GameObject B_Cancel = null!;
    public SetRank OppRank = null!;
    public GameObject Tab_Timer = null!;
    public Text T_TimerText = null!;
    public Coroutine? C_Timer;
    public int Time = 20;
    public GameObject D_YourTurn = null!;
    public Text T_YTimer = null!;
    public GameObject D_OppTurn = null!;
    public Text T_OTimer = null!;
    public GameObject D_WaitingForOpponentToFinishPlacingItems = null!;
    public Button B_Emote = null!;
    public GameObject D_EmoteTab = null!;
    public Emote E_MyEmote = null!;
    public Text T_OppName = null!;
    public Text T_OppTrofies = null!;
    public Text T_WonTrofies = null!;
    public Text T_LostTrofies = null!;

    protected override void Awake()
    {
        Tab_Manager = GetComponent<Tab_Manager>()!;
        EngineTime.TimeScale = 1;
        if (Info.LoadBotScene) DisplayOppGraphic("Bot", "15000");
        AudioManager.UpdateVolume();
    }

    public void Blackout() => StartCoroutine(BlackoutCor());

    private IEnumerator BlackoutCor()
    {
        I_Blackout.Color = new Color(0, 0, 0, 1);
        yield return new WaitForSecondsRealtime(0.5f);
        Tween.Color(I_Blackout, Color.Clear, 1f).SetEase(Ease.InOut).SetUpdate(realTime: true);
    }

    /// <summary>Freezes the match and counts <paramref name="time"/> seconds of real time down on <see cref="Tab_Timer"/>.</summary>
    public void StartTimer(int time) => C_Timer = StartCoroutine(TimerCor(time));

    private IEnumerator TimerCor(int time)
    {
        EngineTime.TimeScale = 0;
        Tab_Manager.OpenTab(Tab_Timer);
        Time = time;
        T_TimerText.Value = Time.ToString(CultureInfo.InvariantCulture);
        while (Time > 0)
        {
            yield return new WaitForSecondsRealtime(1);
            Time -= 1;
            T_TimerText.Value = Time.ToString(CultureInfo.InvariantCulture);
        }
        StopTimer();
    }

    /// <summary>Unfreezes the match and closes the countdown; an expired countdown is a win: the opponent has left.</summary>
    public void StopTimer()
    {
        EngineTime.TimeScale = 1;
        int left = Time;
        Tab_Manager.CloseTab(Tab_Timer);
        if (left <= 0) Ref.Server.OpponentLeft();
        else StopCoroutine(C_Timer);
    }

    /// <summary>Starts the 60-second timer of the coming turn; <paramref name="kind"/> is true on the local player's turn.</summary>
    public void StartTurnTimer(bool kind)
    {
        // A record played back has no one to run out of time.
        if (Info.Replay) return;
        StopCoroutine(C_TurnTimer);
        C_TurnTimer = StartCoroutine(TurnTimerCor(kind));
    }

    private IEnumerator TurnTimerCor(bool kind)
    {
        float remaining = TurnSeconds;
        D_YourTurn.SetActive(kind);
        D_OppTurn.SetActive(!kind);
        var label = kind ? T_YTimer : T_OTimer;
        while (remaining > 0)
        {
            if (!TurnTimerPause)
            {
                label.Value = remaining.ToString(CultureInfo.InvariantCulture) + "s";
                remaining -= 1;
            }
            yield return new WaitForSeconds(1);
        }
        if (!kind)
        {
            Ref.Server.OpponentTurnTimedOut();
            yield break;
        }
        Ref.GameManager.ManageEndofGame(false, true);
        Ref.Server.UploadCommand(RoomCommand.ForQuit(Server.ID));
    }

    public void StopTurnTimer()
    {
        D_YourTurn.SetActive(false);
        D_OppTurn.SetActive(false);
        StopCoroutine(C_TurnTimer);
    }

    public void SetTurnTimerPauseState(bool state) => TurnTimerPause = state;

    public void ManageEmotesTab(bool state) => D_EmoteTab.SetActive(state);

    public void SendEmote(int emote)
    {
        D_EmoteTab.SetActive(false);
        B_Emote.Interactable = false;
        Ref.Server.UploadCommand(RoomCommand.ForEmote(Server.ID, emote));
        E_MyEmote.ShowEmote(emote);
        Invoke(nameof(ReEnableEmoteButton), EmoteLockSeconds);
    }

    public void ReEnableEmoteButton() => B_Emote.Interactable = true;

    /// <summary>Shows the opponent's name, trophy count (digits grouped by three) and rank badge.</summary>
    public void DisplayOppGraphic(string name, string trofies)
    {
        T_OppName.Value = name;
        if (!int.TryParse(trofies, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
        {
            // A count the other device wrote unreadably is shown as it came, with the lowest badge.
            T_OppTrofies.Value = trofies;
            OppRank.SetRankGUI(0);
            return;
        }
        T_OppTrofies.Value = n == 0 ? "0" : n.ToString("#,0", GroupedBySpaces);
        OppRank.SetRankGUI(n);
    }

    /// <summary>Writes the signed trophy change of a matchmaking match on the result tab.</summary>
    public void ManageEndOfGameTrofies(int am)
    {
        if (Info.CreateGameFromCode || Info.JoinGameFromCode || Info.LoadBotScene) return;
        if (am < 0) T_LostTrofies.Value = string.Format(CultureInfo.InvariantCulture, "{0}", am);
        else T_WonTrofies.Value = string.Format(CultureInfo.InvariantCulture, "+{0}", am);
    }

    public void LoadScene(string name) => SceneManager.LoadScene(name);
}
