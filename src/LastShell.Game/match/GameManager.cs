/*
 * Runs a match from opening to result around one static turn counter, which the gun's routines
 * also correct. Awake sets the lives and links this referee to the gun and the player;
 * InitializeGame then plays the opening, and the gun takes touches only once Initialized is set.
 * Shoot starts the gun's routine and advances the turn, while that routine lowers Lives0 and
 * Lives1 here and calls ManageEndofGame after the shot.
 */
using LastShell.Game.items;
using LastShell.Game.online;
using LastShell.Game.ui;

namespace LastShell.Game.match;

/// <summary>The referee of a match: turns, lives, the opening, every shot's hand-over, and the end.</summary>
public sealed class GameManager : Component
{
    private const int StartLives = 8;

    public static int Turn;
    public static int PlayerTurn;
    public static bool Initialized;
    /// <summary>
    /// Raised when a shot, a loading or a sawing starts; while it is true the gun ignores touches.
    /// </summary>
    public static bool AwaitAction;
    public static bool EndedGame;

    public bool FinishedGame;
    public int turn;
    public References Ref = null!;
    public Player Player1 = null!;
    public GameObject ChooseShoot = null!;
    public HealthSystem Health0 = null!;
    public HealthSystem Health1 = null!;
    public Server Server = null!;
    public ItemManager ItemManager = null!;
    public GameObject Tab_Win = null!;
    public GameObject Tab_Lose = null!;
    public int Lives0;
    public int Lives1;

    /// <summary>
    /// The counter's parity names the side to move: with PlayerTurn 1, turn 5 is the local player's
    /// and turn 6 is not.
    /// </summary>
    public static bool IsMyTurn() => PlayerTurn == Turn % 2;

    protected override void Awake()
    {
        MatchStatics.Reset();
        AudioManager.StopAll();
        Lives0 = StartLives;
        Lives1 = StartLives;
        Ref.Gun.gameManager = this;
        Player1.GameManager = this;
        ItemManager = Ref.ItemManager;
    }

    protected override void Update() => turn = Turn;

    public void InitializeGame()
    {
        AudioManager.Play("game");
        AudioManager.Play("room");
        StartCoroutine(InitializeGameCor());
    }

    private IEnumerator InitializeGameCor()
    {
        Player1.TurnCamera(Player.OtherTurnView);
        yield return new WaitForSeconds(3);
        if (!IsMyTurn())
        {
            Initialized = true;
            yield break;
        }
        Ref.Gun.LoadGun();
        Player1.LookAtRounds();
        yield return new WaitForSeconds(3);
        Initialized = true;
    }

    /// <summary>
    /// A shot: <paramref name="option"/> true aims at the local player, <paramref name="shooter"/> true when he fires;
    /// <paramref name="cameFromServer"/> when the opponent's own command made it, so nothing is sent.
    /// </summary>
    public void Shoot(bool option, bool shooter, bool cameFromServer)
    {
        ShootChoose(false);
        Ref.GameUI.StopTurnTimer();
        if (IsMyTurn()) Player1.TurnCamera(Player.OtherTurnView);
        Ref.Gun.Shoot(option, shooter);
        if (!cameFromServer) Server.UploadCommand(RoomCommand.ForShoot(Server.ID, option));
        // The gun's routine is already in its first wait, so a later Turn -= 1 there undoes this
        // step: 4 becomes 5, then 4 again, and the same side moves once more.
        Turn += 1;
    }

    public void ShootChoose(bool b) => ChooseShoot.SetActive(b);

    public void QuitGame() => ManageEndofGame(false, true);

    public void ManageEndofGame(bool forcedWin, bool forceLost)
    {
        // A second call, such as quitting after the last life is lost, must not count the result
        // twice.
        if (FinishedGame) return;
        bool ended = Lives0 <= 0 || Lives1 <= 0 || forcedWin || forceLost;
        EndedGame = ended;
        if (!ended) return;
        Time.TimeScale = 0;
        FinishedGame = true;
        int am = GameRandom.Range(45, 54);
        bool won;
        if (forceLost)
        {
            Server.UploadCommand(RoomCommand.ForQuit(Server.ID));
            won = false;
        }
        else won = Lives0 > 0;
        MatchEvents.Raise(new MatchEnd(won, forcedWin || forceLost, Lives0, Lives1));

        Ref.Tab_Manager.OpenTab(won ? Tab_Win : Tab_Lose);
        // A replay shows its result but leaves the stored counts and trophies as they are.
        if (Info.Replay) return;
        string count = won ? "wins" : "losses";
        Prefs.SetInt(count, Prefs.GetInt(count) + 1);
        int change = won ? am : -am;
        ChangeTrofies(change);
        Ref.GameUI.ManageEndOfGameTrofies(change);
    }

    /// <summary>Applies a trophy change in a matchmaking match; "best" keeps the highest count ever reached.</summary>
    public void ChangeTrofies(int am)
    {
        if (Info.CreateGameFromCode || Info.JoinGameFromCode || Info.LoadBotScene) return;
        // A loss stops at zero: 20 trophies and a change of -50 leave 0, and "best" stays.
        int now = Math.Max(0, Prefs.GetInt("trofies") + am);
        Prefs.SetInt("best", Math.Max(Prefs.GetInt("best"), now));
        Prefs.SetInt("trofies", now);
    }
}
