/*
 * Builds the match HUD in one pass and returns the parts that other code needs. Widgets are
 * created from back to front, then handed to the components that drive them, chiefly GameUI, which
 * is added near the end because it takes references to nearly all of them. Callbacks made earlier
 * reach GameUI and the tabs through the shared GameHud object, so they may run only after Build
 * has filled those fields.
 */
using LastShell.Game.items;
using LastShell.Game.match;
using LastShell.Game.ui;
using static LastShell.Game.scenes.HudWidgets;

namespace LastShell.Game.scenes;

/// <summary>
/// The match HUD on the 1280×720 canvas: the opponent's card and bubble top right, the turn indicator top centre,
/// the give-up button top left with the lives and round readouts beside it, item texts bottom left, the emote
/// controls bottom right, the prompt line with the hints and notices low in the centre, then the blackout and the
/// tabs (the results with their summary) over everything.
/// </summary>
internal sealed class GameHud
{
    /// <summary>
    /// These fields are null until Build reaches them, whatever their types say.
    /// </summary>
    public GameUI GameUI = null!;
    public Tab_Manager Tab_Manager = null!;
    public Emote OpponentEmote = null!;
    public Text T_Info = null!;
    public MatchTabs Tabs = null!;

    public static GameHud Build(References refs, GameObject chooseShoot, GameObject loadingScreen, GameObject cancelButton,
        HealthSystem health0, HealthSystem health1)
    {
        // Created before any widget so that the callbacks below can capture it and read its fields
        // when they run, not when they are made.
        var parts = new GameHud();
        var hud = new GameObject("HUD");
        hud.AddComponent<Canvas>();
        parts.Tab_Manager = hud.AddComponent<Tab_Manager>();

        var card = Panel("Opponent card", hud, new Rect(930, 14, 330, 92), Card);
        card.Border = Edge;
        var rank = MenuRankBadges.Build("Rank", card.GameObject, new Rect(14, 16, 60, 60));
        Label("Caption", card.GameObject, new Rect(90, 8, 220, 18), "Opponent", 14, Muted, TextAlign.Left);
        // Shares the row with the caption and overlaps its rectangle; the opposite alignments keep
        // the two texts apart.
        var level = Label("T_OppLevel", card.GameObject, new Rect(200, 8, 116, 18), "", 14, Gold, TextAlign.Right, bold: true);
        card.GameObject.AddComponent<OpponentLevelLabel>(l => (l.Ref, l.Label) = (refs, level));
        var oppName = Label("T_OppName", card.GameObject, new Rect(90, 24, 228, 32), "...", 26, Ink, TextAlign.Left, bold: true);
        // The name is outside data, so markup characters in it are to appear as typed instead of
        // styling the label.
        oppName.RichText = false;
        oppName.OnOneLine();
        Panel("Trophy", card.GameObject, new Rect(90, 58, 20, 20), Gold, ImageShape.Star);
        var oppTrofies = Label("T_OppTrofies", card.GameObject, new Rect(116, 54, 200, 28), "", 22, Gold, TextAlign.Left);
        parts.OpponentEmote = HudEmotes.Bubble("Opponent emote", hud, new Rect(1100, 110, 160, 72));

        var yourTurn = Indicator(hud, "D_YourTurn", "Your turn", new Color(0.86f, 0.62f, 0.2f, 0.94f), new Color(0.1f, 0.07f, 0.03f), out var yTimer);
        var oppTurn = Indicator(hud, "D_OppTurn", "Opponent's turn", new Color(0.22f, 0.24f, 0.29f, 0.94f), Ink, out var oTimer);
        // The Quit tab doesn't exist yet here; the lambda looks it up at the click, by which time
        // Tabs is set.
        Button("Give up", hud, new Rect(20, 20, 132, 46), "Give up", new Color(0.42f, 0.1f, 0.09f, 0.92f),
            () => parts.Tab_Manager.OpenTab(parts.Tabs.Quit), fontSize: 20);

        parts.T_Info = Label("T_Info", hud, new Rect(28, 520, 560, 40), "", 30, Gold, TextAlign.Left, bold: true);
        // A child of T_Info, placed 40 below its top, so the description moves and disappears
        // together with the title.
        Label("T_Description", parts.T_Info.GameObject, new Rect(0, 40, 560, 64), "", 20, Ink, TextAlign.Left);

        // Occupies the same rectangle as the waiting notice below, so the two are readable only
        // when shown one at a time.
        var hint = Notice(hud, "Aim hint", HudReadouts.PromptRect,
            "Click the red target to shoot your opponent, the amber diamond to shoot yourself");
        hud.AddComponent<ChoiceHint>(h =>
        {
            h.ChooseShoot = chooseShoot;
            h.Hint = hint;
        });
        var waiting = Notice(hud, "D_WaitingForOpponentToFinishPlacingItems", HudReadouts.PromptRect,
            "Waiting for your opponent to finish placing items...");

        // Passes a function rather than the GameUI itself, which is still null at this point.
        var (emoteButton, emoteTab) = HudEmotes.Controls(hud, () => parts.GameUI);
        var myEmote = HudEmotes.Bubble("My emote", hud, new Rect(1016, 530, 160, 72));

        HudReadouts.Build(hud, refs, health0, health1, oppName, loadingScreen);
        // Its place in the order matters: after the readouts, so that it covers the HUD, and
        // before the tabs, so that they stay visible on top of it. It starts fully transparent.
        var blackout = Panel("I_Blackout", hud, new Rect(0, 0, Canvas.Width, Canvas.Height), Color.Clear, ImageShape.Rectangle);
        // The last callback is null unless this is a bot match that isn't a replay, so only such a
        // match is given a way to play again.
        parts.Tabs = MatchTabs.Build(hud,
            toMenu: () => parts.GameUI.LoadScene("Menu"),
            giveUp: () =>
            {
                // Closes the question first, then lets the GameManager end the match.
                parts.Tab_Manager.CloseTab(parts.Tabs.Quit);
                refs.GameManager.QuitGame();
            },
            keepPlaying: () => parts.Tab_Manager.CloseTab(parts.Tabs.Quit),
            playAgain: Info.LoadBotScene && !Info.Replay ? () => parts.GameUI.LoadScene(GameScene.Name) : null);
        hud.AddComponent<MatchSummary>(s =>
        {
            s.LoadingScreen = loadingScreen;
            s.Tabs = parts.Tabs.Summaries;
        });

        // Comes after every widget it is given; a widget created further down would reach it as
        // null.
        parts.GameUI = hud.AddComponent<GameUI>(ui =>
        {
            ui.Ref = refs;
            ui.I_Blackout = blackout;
            ui.B_Cancel = cancelButton;
            ui.OppRank = rank;
            ui.Tab_Timer = parts.Tabs.Timer;
            ui.T_TimerText = parts.Tabs.TimerText;
            ui.D_YourTurn = yourTurn;
            ui.T_YTimer = yTimer;
            ui.D_OppTurn = oppTurn;
            ui.T_OTimer = oTimer;
            ui.D_WaitingForOpponentToFinishPlacingItems = waiting;
            ui.B_Emote = emoteButton;
            ui.D_EmoteTab = emoteTab;
            ui.E_MyEmote = myEmote;
            ui.T_OppName = oppName;
            ui.T_OppTrofies = oppTrofies;
            ui.T_WonTrofies = parts.Tabs.WonTrofies;
            ui.T_LostTrofies = parts.Tabs.LostTrofies;
        });
        // Receives the same pills and timers as GameUI, so two components hold them and a change
        // to either one's handling has to consider the other.
        hud.AddComponent<BotTurnPill>(p =>
        {
            p.Ref = refs;
            p.D_YourTurn = yourTurn;
            p.D_OppTurn = oppTurn;
            p.T_YTimer = yTimer;
            p.T_OTimer = oTimer;
        });
        return parts;
    }

    /// <summary>
    /// Both pills use the same rectangle and start hidden, since just one turn is to be announced
    /// at a time. The caller gets the object to switch on and off, and the timer text through the
    /// out parameter.
    /// </summary>
    private static GameObject Indicator(GameObject hud, string name, string title, Color fill, Color ink, out Text timer)
    {
        var pill = Panel(name, hud, new Rect(480, 18, 320, 58), fill);
        // Half the height of 58, which makes the ends full semicircles.
        pill.CornerRadius = 29;
        Label("Title", pill.GameObject, new Rect(18, 0, 210, 58), title, 22, ink, TextAlign.Left, bold: true);
        timer = Label("Timer", pill.GameObject, new Rect(220, 0, 84, 58), "", 28, ink, TextAlign.Right, bold: true);
        pill.GameObject.SetActive(false);
        return pill.GameObject;
    }

    /// <summary>
    /// Starts hidden like the indicators, and whoever receives the returned object decides when it
    /// shows. The corner radius follows the height, so a notice of another size keeps its round
    /// ends.
    /// </summary>
    private static GameObject Notice(GameObject hud, string name, Rect rect, string text)
    {
        var panel = Panel(name, hud, rect, Card);
        panel.CornerRadius = rect.Height / 2;
        Label("Text", panel.GameObject, new Rect(0, 0, rect.Width, rect.Height), text, 20, Ink);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }
}
