using System.Globalization;
using LastShell.Game.match;
using LastShell.Game.online;
using LastShell.Game.ui;

namespace LastShell.Game.menu;

/// <summary>The menu scene's controller: the local profile, the user name, support mail, and starting the next match.</summary>
public sealed class Menu : Component
{
    private const float TabCloseSeconds = 0.3f;
    private readonly Dictionary<GameObject, double> _escapeClosedAt = new();

    public Tab_Manager TabManager = null!;
    public GameObject Tab_NoProfileData = null!;
    public GameObject G_ExclTutorial = null!;
    public Ads Ads = null!;
    public Text T_UserName = null!;
    public Text T_Trofies = null!;
    public Text T_TrofiesBar = null!;
    public Text T_ProfileUsername = null!;
    public Text T_ProfileTrofies = null!;
    public Text T_BestTrofies = null!;
    public Text T_Wins = null!;
    public Text T_Losses = null!;
    public SetRank[] Ranks = [];
    public InputField In_NewUsername = null!;
    public Text T_ErrText = null!;
    public GameObject Tab_ChangeUSername = null!;

    /// <summary>Tabs that Esc closes, the one drawn on top last. The no-profile panel is not one: a profile must be made.</summary>
    public GameObject[] EscapeTabs = [];

    /// <summary>"Quit LastShell?", which Esc opens when nothing else is open.</summary>
    public GameObject? Tab_QuitGame;

    public string SupportLink => "mailto:" + MenuSettings.Current.SupportEmail + "?subject=Write%20your%20concern";

    protected override void Start()
    {
        if (Prefs.GetInt("tutorial") == 1) G_ExclTutorial.SetActive(false);
        AudioManager.StopAll();
        AudioManager.Play("menu");
        Info.ResetState();
        Application.TargetFrameRate = 60;
        if (Prefs.HasKey("profile")) PrepareUI();
        else TabManager.OpenTab(Tab_NoProfileData);
        // The volume slider shows 100 for an absent volume; without this a first start would be silent.
        if (!Prefs.HasKey("volume")) Prefs.SetFloat("volume", 1f);
        AudioManager.UpdateVolume();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape) && !CloseTopTab() && Tab_QuitGame is { } quit && NothingOpen()) TabManager.OpenTab(quit);
    }

    public void FinishTutorial()
    {
        Prefs.SetInt("tutorial", 1);
        G_ExclTutorial.SetActive(false);
    }

    public void PrepareUI()
    {
        if (Prefs.GetInt("trofies") < 0) Prefs.SetInt("trofies", 0);
        int trofies = Prefs.GetInt("trofies");
        T_UserName.Value = T_ProfileUsername.Value = Prefs.GetString("username");
        T_ProfileTrofies.Value = T_Trofies.Value = T_TrofiesBar.Value = TrophyText.Format(trofies);
        foreach (var rank in Ranks) rank.SetRankGUI(trofies);
        T_Wins.Value = "Wins: " + Prefs.GetInt("wins").ToString(CultureInfo.InvariantCulture);
        T_Losses.Value = "Losses: " + Prefs.GetInt("losses").ToString(CultureInfo.InvariantCulture);
        T_BestTrofies.Value = "Best: " + TrophyText.Format(Prefs.GetInt("best"));
    }

    public void GenerateProfile()
    {
        GuestProfile.Store(World.Services.Preferences, World.Services.Random);
        PrepareUI();
        TabManager.CloseTab(Tab_NoProfileData);
    }

    public void ChangeUsername()
    {
        string name = In_NewUsername.Text;
        if (string.IsNullOrWhiteSpace(name))
        {
            T_ErrText.Value = "Invalid username";
            return;
        }
        Prefs.SetString("username", name);
        In_NewUsername.Text = "";
        T_ErrText.Value = "";
        TabManager.CloseTab(Tab_ChangeUSername);
        PrepareUI();
    }

    public void LoadBotScene()
    {
        Info.LoadBotScene = true;
        LoadGame();
    }

    public void LoadGame()
    {
        // An online match: the backend comes up while the ad shows and the scene loads.
        if (!Info.LoadBotScene) OnlineSettings.Want();
        Ads.ShowInterstatialAd(() => LoadScene("Game"), 50);
    }

    public void LoadScene(string sceneName) => SceneManager.LoadScene(sceneName);

    public void ContactSupport() => Device.OpenLink(SupportLink);

    // A tab that Esc has just closed is still active for its closing animation; the next Esc goes to the one below.
    private bool CloseTopTab()
    {
        for (int i = EscapeTabs.Length - 1; i >= 0; i--)
        {
            var tab = EscapeTabs[i];
            if (!tab.ActiveSelf) continue;
            if (_escapeClosedAt.TryGetValue(tab, out var at) && Time.RealTime - at < TabCloseSeconds) continue;
            _escapeClosedAt[tab] = Time.RealTime;
            TabManager.CloseTab(tab);
            return true;
        }
        return false;
    }

    // Nothing on top of the menu: no tab, still closing or not, and no welcome.
    private bool NothingOpen() => !Tab_NoProfileData.ActiveSelf && Array.TrueForAll(EscapeTabs, t => !t.ActiveSelf);
}
