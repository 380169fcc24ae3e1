using LastShell.Game.match;
using LastShell.Game.online;

namespace LastShell.Game.ui;

/// <summary>
/// Both sides' lives on the HUD, each labelled with its player's name, following the life board: a row's lamps and
/// count change when the board's do, and the row pulses so the change is seen wherever the camera looks.
/// </summary>
public sealed class LivesReadout : Component
{
    private const float PulseScale = 1.25f;
    private const float PulseSeconds = 0.6f;

    public HealthSystem Health0 = null!;
    public HealthSystem Health1 = null!;
    public Text T_OppName = null!;
    public LivesRow Mine = null!;
    public LivesRow Theirs = null!;

    private int _shown0 = -1;
    private int _shown1 = -1;

    protected override void Update()
    {
        Mine.Name.Value = Info.Watch ? Server.WatchedCreatorName : Prefs.GetString("username");
        Theirs.Name.Value = T_OppName.Value;
        Show(Mine, Health0.Health, ref _shown0);
        Show(Theirs, Health1.Health, ref _shown1);
    }

    private static void Show(LivesRow row, int lives, ref int shown)
    {
        if (lives == shown) return;
        bool first = shown < 0;
        shown = lives;
        row.Count.Value = lives.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < row.Lamps.Count; i++) row.Lamps[i].Color = i < lives ? row.Lit : row.Dark;
        if (first) return;
        row.Pulse.Transform.LocalScale = Vector3.One * PulseScale;
        Tween.Scale(row.Pulse, Vector3.One, PulseSeconds).SetEase(Ease.Out).SetUpdate(realTime: true);
        row.Flash.Color = row.Lit with { A = 0.45f };
        Tween.Color(row.Flash, Color.Clear, PulseSeconds).SetEase(Ease.Out).SetUpdate(realTime: true);
    }
}
