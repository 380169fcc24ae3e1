using System.Globalization;
using LastShell.Game.match;

namespace LastShell.Game.ui;

/// <summary>
/// What is left in the gun, as both players may know it: the counts shown at the load less every round fired or
/// ejected, written out and drawn as shell icons with the rounds' own look (a bright band marks a live one).
/// It follows the match's events, which both devices raise alike. The "Round tally" setting hides it.
/// </summary>
public sealed class RoundTally : Component
{
    /// <summary>Preference key of the setting; nothing stored means on.</summary>
    public const string PreferenceKey = "roundTally";

    public GameObject D_Tally = null!;
    public Text T_Tally = null!;
    public List<ShellIcon> Icons = new();

    public static bool Wanted => !Prefs.HasKey(PreferenceKey) || Prefs.GetInt(PreferenceKey) == 1;

    public int LiveLeft { get; private set; }
    public int BlankLeft { get; private set; }

    // The counts last written out: the text is made again only when they change, not in every frame.
    private (int Live, int Blank) _written = (-1, -1);

    protected override void Start()
    {
        MatchEvents.Loaded += OnLoaded;
        MatchEvents.ShotResolved += OnShot;
        MatchEvents.RoundEjected += OnEjected;
    }

    protected override void OnDestroy()
    {
        MatchEvents.Loaded -= OnLoaded;
        MatchEvents.ShotResolved -= OnShot;
        MatchEvents.RoundEjected -= OnEjected;
    }

    private void OnLoaded(MagazineLoad load) => (LiveLeft, BlankLeft) = (load.Live, load.Blank);

    private void OnShot(ShotOutcome shot) => Spend(shot.Live);

    private void OnEjected(RoundEjection ejection) => Spend(ejection.Live);

    private void Spend(bool live)
    {
        if (live) LiveLeft = Math.Max(0, LiveLeft - 1);
        else BlankLeft = Math.Max(0, BlankLeft - 1);
    }

    protected override void Update()
    {
        bool shown = Wanted && LiveLeft + BlankLeft > 0;
        D_Tally.SetActive(shown);
        if (!shown) return;
        if (_written != (LiveLeft, BlankLeft))
        {
            _written = (LiveLeft, BlankLeft);
            T_Tally.Value = Describe(LiveLeft, BlankLeft);
        }
        for (int i = 0; i < Icons.Count; i++)
        {
            Icons[i].GameObject.SetActive(i < LiveLeft + BlankLeft);
            Icons[i].Show(i < LiveLeft);
        }
    }

    /// <summary>"2 live · 1 blank left", with the plural for more blanks than one.</summary>
    public static string Describe(int live, int blank) =>
        string.Format(CultureInfo.InvariantCulture, "{0} live · {1} {2} left", live, blank, blank == 1 ? "blank" : "blanks");
}
