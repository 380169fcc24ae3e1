using System.Text;
using LastShell.Game.items;
using LastShell.Game.online;
using LastShell.Game.replay;
using LastShell.Game.ui;

namespace LastShell.Game.match;

public sealed partial class Gun
{
    /// <summary>Loads a random magazine of 3 to 8 rounds, sends it to the other device and shows its counts.</summary>
    public void LoadGun()
    {
        GameManager.AwaitAction = true;
        Shots.Clear();
        ShotsList.Clear();
        if (CommandFeed.Current?.TakeOwnMagazine() is { } recorded)
        {
            LoadRecordedMagazine(recorded);
            return;
        }
        if (Info.Watch)
        {
            StartCoroutine(LoadWatchedMagazineCor());
            return;
        }
        int n = GameRandom.Range(3, 8);
        int placedLive = 0;
        for (int i = 0; i < n; i++)
        {
            int r = GameRandom.Range(1, 100);
            bool isLive = r <= Treshold + 20 * i - 30 * placedLive;
            Shots.Enqueue(isLive);
            ShotsList.Add(isLive);
            if (isLive) placedLive++;
        }
        Capacity = n;
        Live = placedLive;
        // A bot match reloads here on the computer opponent's turn too; that load is the computer's to send.
        if (Info.LoadBotScene && !GameManager.IsMyTurn())
        {
            MatchEvents.Raise(new MatchCommand(RoomCommand.ForLoadGun(Bot.PlayerId, ShotsToString()), MatchSide.Opponent));
            ShowRounds(MatchSide.Opponent);
        }
        else
        {
            Ref.Server.UploadCommand(RoomCommand.ForLoadGun(Server.ID, ShotsToString()));
            ShowRounds(MatchSide.Local);
        }
    }

    /// <summary>This device's own magazine as its record has it, loaded and shown as if just drawn.</summary>
    private void LoadRecordedMagazine(string shots)
    {
        foreach (char c in shots)
        {
            Shots.Enqueue(c == '1');
            ShotsList.Add(c == '1');
        }
        Capacity = shots.Length;
        Live = shots.Count(c => c == '1');
        Ref.Server.UploadCommand(RoomCommand.ForLoadGun(Server.ID, shots));
        ShowRounds(MatchSide.Local);
    }

    /// <summary>Takes the magazine from the other device's shot string; "0" is a blank, anything else live.</summary>
    public void LoadGunFromServer(string shots)
    {
        GettingGunFromServer = true;
        GameManager.AwaitAction = true;
        Capacity = 0;
        Live = 0;
        Shots.Clear();
        ShotsList.Clear();
        Log.Info(shots);
        foreach (char c in shots)
        {
            bool isLive = c != '0';
            Shots.Enqueue(isLive);
            ShotsList.Add(isLive);
            if (isLive) Live++;
            Capacity++;
        }
        ShowRounds(MatchSide.Opponent);
    }

    /// <summary>The magazine as loaded, one character per round, "1" live and "0" blank.</summary>
    public string ShotsToString()
    {
        var text = new StringBuilder(ShotsList.Count);
        foreach (bool round in ShotsList) text.Append(round ? '1' : '0');
        return text.ToString();
    }

    /// <summary>The queue's elements, front first, joined by "|".</summary>
    public static string PrintQueue<T>(Queue<T> queue) => string.Join("|", queue.ToArray());

    /// <summary>Lays out the true counts of live and blank rounds in an order that says nothing of the magazine's.</summary>
    public void ShowRounds(MatchSide loader)
    {
        Ref.GameUI.StopTurnTimer();
        AudioManager.Play("load");
        Log.Info($"{Capacity} {Live} {ShotsToString()} {PrintQueue(Shots)}");
        MatchEvents.Raise(new MagazineLoad(loader, Capacity, Live));
        int remaining = Capacity;
        int liveLeft = Live;
        for (int index = 0; remaining > 0; index++)
        {
            int coin = GameRandom.Range(1, 2);
            bool showLive = liveLeft == remaining || (coin == 1 && liveLeft > 0);
            if (showLive) liveLeft--;
            // A magazine from the other device may be longer than the row; the row shows what fits.
            if (index < Rounds.Count)
            {
                Rounds[index].SetActive(true);
                PaintRound(Rounds[index], showLive);
            }
            remaining--;
        }
        Invoke(nameof(HideRounds), 3);
    }

    public void HideRounds()
    {
        GameManager.AwaitAction = false;
        foreach (var round in Rounds) round.SetActive(false);
        gameManager.Player1.TurnCamera(GameManager.IsMyTurn() ? Player.MyTurnView : Player.OtherTurnView);
        GettingGunFromServer = false;
        Ref.ItemManager.GiveItems(2);
        if (Info.LoadBotScene) Ref.Bot.PlaceItems(2);
    }
}
