using LastShell.Game.match;

namespace LastShell.Game.replay;

/// <summary>
/// The controls of a record played in the window: pause, 1x/2x/4x, and a step that runs fast to the end of the next
/// shot and pauses there. Keys: space or Enter pauses, 1, 2 and 4 set the speed, N or Right steps, Escape leaves.
/// The match's own pauses (its end) take precedence over the controls' speed.
/// </summary>
public sealed class ReplayControls : Component, IKeyboardHandler
{
    public static readonly float[] Speeds = [1, 2, 4];

    /// <summary>The game-time speed of a step to the next shot.</summary>
    public const float StepSpeed = 8;

    public Text Status = null!;
    public Text PauseCaption = null!;
    public int RecordedShots;

    /// <summary>The names of the record's sides, for the line that tells whose turn it is.</summary>
    public string LocalName = "local side";
    public string OpponentName = "opponent";

    private GameManager _manager = null!;
    private float _speed = 1;
    private int _shots;
    private int _shotsAtStep;

    public bool Paused { get; private set; }
    public bool Stepping { get; private set; }
    public float Speed => _speed;

    protected override void Start()
    {
        _manager = FindObjectOfType<GameManager>()!;
        MatchEvents.ShotResolved += _ => _shots++;
        // A step ends with the hand-over of a shot fired since it began, not with that of a shot already under way.
        MatchEvents.TurnHandedOver += _ =>
        {
            if (_shots > _shotsAtStep) EndStep();
        };
        MatchEvents.Ended += _ => EndStep();
        World.Ui.Focus(this);
    }

    protected override void Update()
    {
        // A touch on the table takes the focus away; the replay's keys keep working all the same.
        if (World.Ui.Focused is null) World.Ui.Focus(this);
        if (!_manager.FinishedGame) Time.TimeScale = Paused ? 0 : Stepping ? StepSpeed : _speed;
        PauseCaption.Value = Paused ? "PLAY" : "PAUSE";
        string state = _manager.FinishedGame ? "ended" : Paused ? "paused" : Stepping ? "to next shot" : $"{_speed:0}x";
        string turn = GameManager.Initialized && !GameManager.AwaitAction && !_manager.FinishedGame ? $"  ·  {(GameManager.IsMyTurn() ? LocalName : OpponentName)} to move" : "";
        Status.Value = $"REPLAY  ·  {state}  ·  shot {_shots} of {RecordedShots}{turn}";
    }

    public void TogglePause()
    {
        Paused = !Paused;
        Stepping = false;
    }

    public void SetSpeed(float speed)
    {
        _speed = speed;
        Paused = false;
        Stepping = false;
    }

    public void StepToNextShot()
    {
        Paused = false;
        Stepping = true;
        _shotsAtStep = _shots;
    }

    public void Leave() => SceneManager.LoadScene("Menu");

    private void EndStep()
    {
        if (!Stepping) return;
        Stepping = false;
        Paused = true;
    }

    public void OnFocus(bool focused)
    {
    }

    public void OnText(string text)
    {
        foreach (char c in text)
        {
            switch (c)
            {
                case ' ': TogglePause(); break;
                case '1': SetSpeed(1); break;
                case '2': SetSpeed(2); break;
                case '4': SetSpeed(4); break;
                case 'n' or 'N': StepToNextShot(); break;
            }
        }
    }

    public void OnKey(Key key)
    {
        switch (key)
        {
            case Key.Enter: TogglePause(); break;
            case Key.Right: StepToNextShot(); break;
            case Key.Escape: Leave(); break;
        }
    }
}
