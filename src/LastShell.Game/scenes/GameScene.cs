/*
 * Assembles the whole match scene in code and connects its components by hand. Build first makes
 * the visible models, then the Match object with its References, then the screens, and last the
 * components that run the match. References is the shared hub: components receive it while it is
 * still mostly empty, and its fields are filled at the end, once the objects they point to exist.
 * This works only because nothing wakes until the scene load is over. Throughout, index 0 is the
 * local player's side and index 1 the opponent's.
 */
using LastShell.Game.items;
using LastShell.Game.match;
using LastShell.Game.online;
using LastShell.Game.records;
using static LastShell.Game.scenes.SceneShapes;

namespace LastShell.Game.scenes;

/// <summary>The "Game" scene: the room and table, the gun and rounds, both sides' lives, the opponent, the HUD.</summary>
public static class GameScene
{
    /// <summary>
    /// GameScenes registers the scene under this name and compares a direct start with it to choose
    /// the match against the computer.
    /// </summary>
    public const string Name = "Game";

    /// <summary>Builds the scene; call it inside a scene load so every field is wired before anything wakes.</summary>
    public static void Build()
    {
        var m = new GamePalette();
        GameRoom.Build(m);
        var gunModel = GunModel.Build(m);
        var discarded = GunModel.DiscardedRound(m);
        var rounds = RoundsRow(m);
        var (playerLives, opponentLives) = LifeBoard.Build(m);
        var opponent = OpponentFigure.Build(m);
        var itemTemplates = ItemModels.Templates(m);
        var (localRow, opponentRow) = ItemRows.Build(m);
        var player = PlayerRig.Build(m);
        var chooseShoot = TargetChoice.Build(m);

        new GameObject("DatabaseManager").AddComponent<DatabaseManager>();
        var match = new GameObject("Match");
        var refs = match.AddComponent<References>();
        ShellTrayModel.Build(m, refs);
        // Each HealthSystem gets its own child object and one side's life models, which ties the
        // number to the side: 0 local, 1 opponent.
        var health0 = new GameObject("Health0", match).AddComponent<HealthSystem>(h => h.Lives = playerLives);
        var health1 = new GameObject("Health1", match).AddComponent<HealthSystem>(h => h.Lives = opponentLives);

        HitFlashOverlay.Build();
        // The lambdas read refs.Server when they are invoked, not now; the field is assigned only
        // at the end of Build. Passing refs.Server itself would hand over an unset value.
        var loading = LoadingScreen.Build(() => refs.Server.CancelGame(), () => refs.Server.Retry());
        var hud = GameHud.Build(refs, chooseShoot, loading.Screen, loading.Cancel, health0, health1);
        MatchKeyboard.Build(refs, hud.GameUI.GameObject, chooseShoot, hud.Tabs.Quit, loading.Screen);
        // Read once while building, so the flag has to be set before the scene is loaded. The
        // changes apply to a finished HUD and therefore come after it.
        if (Info.Watch)
        {
            WatchHud.Apply(hud, () => refs.Server.CancelGame());
            WatchCamera.Build();
        }

        var gameManager = match.AddComponent<GameManager>(g =>
        {
            g.Ref = refs;
            g.Player1 = player;
            g.ChooseShoot = chooseShoot;
            g.Health0 = health0;
            g.Health1 = health1;
            g.Tab_Win = hud.Tabs.Win;
            g.Tab_Lose = hud.Tabs.Lose;
        });
        match.AddComponent<MatchRecorder>();
        var server = match.AddComponent<Server>(s =>
        {
            s.Ref = refs;
            s.LoadingScreen = loading.Screen;
            s.T_LoadingState = loading.State;
            s.B_Retry = loading.Retry;
            s.GameManager = gameManager;
        });
        var itemManager = match.AddComponent<ItemManager>(i =>
        {
            i.Ref = refs;
            i.GameManager = gameManager;
            i.Items = itemTemplates;
            i.ItemsPlace0 = localRow;
            i.ItemPlace1 = opponentRow;
            i.FloatingPos = GamePoses.FloatingPos;
            i.T_Info = hud.T_Info;
        });
        var bot = match.AddComponent<Bot>(b => b.Ref = refs);
        // Gun sits on the model's root, the object whose transform is the gun's pose, and not on
        // Match. GunPositions returns a new list on each call, and its entries are looked up by
        // name.
        var gun = gunModel.Root.AddComponent<Gun>(g =>
        {
            g.Ref = refs;
            g.Positions = GamePoses.GunPositions();
            g.Rounds = rounds;
            g.live = m.LiveRound;
            g.empty = m.BlankRound;
            g.Fire = gunModel.Fire;
            g.Opponent = opponent;
            g.Barrel = gunModel.Barrel;
            g.DiscardedRound = discarded;
            g.ChamberRound = gunModel.ChamberRound;
            g.AnimationSaw = gunModel.Saw;
            g.Effects = gunModel.Effects;
        });

        // Closes the circle: these components already hold refs, and from here refs leads back to
        // them. A new field in References that points to a scene object needs its line here.
        refs.GameUI = hud.GameUI;
        refs.Tab_Manager = hud.Tab_Manager;
        refs.ItemManager = itemManager;
        refs.GameManager = gameManager;
        refs.Server = server;
        refs.Player = player;
        refs.Gun = gun;
        refs.Opponent = opponent;
        refs.Emote = hud.OpponentEmote;
        refs.Bot = bot;
    }

    /// <summary>The row of round models for the display of a new magazine, standing on a felt strip, hidden.</summary>
    private static List<GameObject> RoundsRow(GamePalette m)
    {
        var centre = GamePoses.RoundsRow;
        var row = Pivot("Rounds", null, centre);
        // Eight spacings plus 0.6 make the strip 6.2 wide. The count 8 also sets the loop below
        // and the 3.5 that centres the row, so the three change together.
        Box("Rounds strip", row, m.Blackened, new Vector3(0, 0.02f, 0), new Vector3(GamePoses.RoundSpacing * 8 + 0.6f, 0.04f, 1f));
        var rounds = new List<GameObject>();
        for (int i = 0; i < 8; i++)
        {
            // Centres the row on the pivot: with a spacing of 0.7 the rounds run from -2.45 to
            // 2.45. The height is the strip's top, 0.04, plus half a round, so each stands on its
            // base.
            var at = new Vector3((i - 3.5f) * GamePoses.RoundSpacing, 0.04f + RoundModel.Length / 2, 0);
            var round = RoundModel.Create("Round " + i, row, m, at);
            round.SetActive(false);
            rounds.Add(round);
        }
        return rounds;
    }
}
