/*
 * Plays the game through keys, from the first start over a whole bot match to the pause menus, and
 * checks what the focus ring, the key hints and the scenes do. Start clears leftover statics and
 * loads the first scene in a host with a fixed seed. Menus are worked with PressOn, which tabs the
 * ring onto a named widget through Focus and presses Enter. The table is worked by KeyPlayer,
 * which picks its keys from the state of the match.
 */
using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Preferences;
using LastShell.Engine.Rendering;
using LastShell.Engine.Ui;
using LastShell.Game.items;
using LastShell.Game.match;
using LastShell.Game.scenes;
using LastShell.Game.ui;

namespace LastShell.Game.Tests.ui;

/// <summary>The game without a mouse: every press below is a key, on the test host's simulated clock.</summary>
public class KeyboardPlayTests
{
    /// <summary>
    /// Bounds the match in simulated seconds, so one that never finishes fails the test instead of
    /// running on.
    /// </summary>
    private const double MatchLimitSeconds = 30 * 60;

    [Fact]
    public void A_first_start_and_a_whole_bot_match_are_played_by_keys_only()
    {
        // An empty store is what makes this a first start: there is no profile yet, so the guest
        // button has to be pressed before the menu can be used.
        var store = new MemoryPreferencesStore();
        using var host = Start(store);

        PressOn(host, "B_Guest");
        host.RunFor(0.5);
        Assert.Equal(1, store.GetInt("profile"));
        PressOn(host, "B_VsComputer");
        // The condition acts as well as asks: CloseAdByKeys presses the ad's close button as soon
        // as it can. Either outcome ends this wait, and the next one passes at once if the game
        // scene is already there.
        Assert.True(host.RunUntil(() => InGame(host) || CloseAdByKeys(host), 10), "the match neither started nor showed an ad");
        Assert.True(host.RunUntil(() => InGame(host), 10), "the game scene did not load after the ad");
        host.Step();

        var manager = host.Find<GameManager>()!;
        var player = new KeyPlayer(host);
        // Frame returns false every time, so it only plays along here, and the loop ends on
        // FinishedGame or on the time limit.
        Assert.True(host.RunUntil(() => player.Frame() || manager.FinishedGame, MatchLimitSeconds), "the match did not end");
        Assert.True(player.Shots > 0, "no shot was fired by key");
        Assert.True(player.PlacedItems > 0, "no dealt item was put down by key");
        // Each hint showed while its keys could be used, and none came back once its key had been used.
        Assert.Superset(new HashSet<string> { KeyHints.Place, KeyHints.Act, KeyHints.Aim }, player.Hints);
        Assert.Empty(player.HintsAfterUse);
        // Winning and losing are both accepted. What counts is that the stored result agrees with
        // the lives left: exactly one of the two counters goes to 1.
        bool won = manager.Lives0 > 0;
        Assert.Equal(won ? 1 : 0, store.GetInt("wins"));
        Assert.Equal(won ? 0 : 1, store.GetInt("losses"));

        host.RunFor(1);
        PressOn(host, "Continue");
        Assert.True(host.RunUntil(() => host.World.ActiveSceneName == MenuScene.Name, 5), "no way back to the menu by keys");
    }

    [Fact]
    public void The_ring_goes_only_over_what_the_pointer_could_reach_and_Esc_on_the_bare_menu_asks_to_quit()
    {
        using var host = Start(Profile());
        var ring = host.Find<FocusRing>()!;
        Assert.Null(ring.Target);
        var menuButtons = Cycle(host, ring);
        Assert.Contains("B_VsComputer", menuButtons);
        Assert.Contains("B_Settings", menuButtons);
        // A mouse that moves takes the ring away; the next Tab brings it back.
        host.World.Ui.PointerMove(new System.Numerics.Vector2(5, 5));
        host.Step();
        Assert.Null(ring.Target);
        Hit(host, Key.Tab);
        Assert.NotNull(ring.Target);

        PressOn(host, "B_Settings");
        host.RunFor(0.5);
        var settings = Cycle(host, ring);
        // The exact list also shows that the ring stays within the open panel, as none of the menu
        // buttons behind it turn up.
        Assert.Equal(["VolumeSlider", "B_Vibrations", "B_RoundTally", "B_CloseSettings"], settings);

        // Left and Right move the slider in the ring; Up and Down move the ring.
        Assert.True(Focus(host, ring, "VolumeSlider"));
        var volume = Named(host, "VolumeSlider").GetComponent<Slider>()!;
        float before = volume.Value;
        Hit(host, Key.Left);
        // SliderStep is a share of the slider's range and not a fixed amount: over a range of 0 to
        // 10, a step of 0.1 would lower the value by 1.
        Assert.Equal(before - FocusRing.SliderStep * (volume.MaxValue - volume.MinValue), volume.Value, 3);
        Hit(host, Key.Down);
        Assert.Equal("B_Vibrations", ring.Target?.Name);

        Hit(host, Key.Escape);
        host.RunFor(0.5);
        Assert.False(Named(host, "Tab_Settings").ActiveSelf);
        // Escape works from the top layer down. The first press only closed the settings, and this
        // one, with nothing left open, brings up the question about quitting.
        Hit(host, Key.Escape);
        host.RunFor(0.5);
        Assert.True(Named(host, "Tab_QuitGame").ActiveSelf);
        Assert.Equal(["B_QuitGame", "B_StayInGame"], Cycle(host, ring));
        PressOn(host, "B_StayInGame");
        host.RunFor(0.5);
        Assert.False(Named(host, "Tab_QuitGame").ActiveSelf);
        Assert.False(host.World.QuitRequested);

        Hit(host, Key.Escape);
        host.RunFor(0.5);
        PressOn(host, "B_QuitGame");
        Assert.True(host.World.QuitRequested);
    }

    [Fact]
    public void Esc_in_a_bot_match_stops_the_game_clock_until_Resume_and_Give_up_goes_through_the_confirmation()
    {
        using var host = Start(Profile());
        PressOn(host, "B_VsComputer");
        Assert.True(host.RunUntil(() => InGame(host) || CloseAdByKeys(host), 10));
        Assert.True(host.RunUntil(() => InGame(host), 10));
        host.RunFor(3);
        var manager = host.Find<GameManager>()!;

        Hit(host, Key.Escape);
        host.RunFor(0.5);
        Assert.True(Named(host, "Tab_Pause").ActiveSelf);
        Assert.Equal(MatchPause.BotNote, Named(host, "T_PauseNote").GetComponent<Text>()!.Value);
        // The clock is compared exactly after five seconds, so not even one frame of game time may
        // slip through while the menu is open.
        double gameTime = host.World.GameTime;
        host.RunFor(5);
        Assert.Equal(gameTime, host.World.GameTime);

        // The settings over the pause menu: Esc closes them first, and the clock stays stopped.
        PressOn(host, "B_PauseSettings");
        host.RunFor(0.5);
        Assert.True(Named(host, "Tab_MatchSettings").ActiveSelf);
        Hit(host, Key.Escape);
        host.RunFor(0.5);
        Assert.False(Named(host, "Tab_MatchSettings").ActiveSelf);
        Assert.True(Named(host, "Tab_Pause").ActiveSelf);
        Assert.Equal(gameTime, host.World.GameTime);

        PressOn(host, "B_Resume");
        host.RunFor(1);
        Assert.False(Named(host, "Tab_Pause").ActiveSelf);
        Assert.True(host.World.GameTime > gameTime);

        Hit(host, Key.Escape);
        host.RunFor(0.5);
        PressOn(host, "B_PauseGiveUp");
        host.RunFor(0.5);
        Assert.True(Named(host, "Tab_Quit").ActiveSelf);
        Assert.False(manager.FinishedGame);
        // Giving up has only opened the confirmation so far. The match must be unfinished and the
        // clock still stopped, although the pause menu has handed over to another tab.
        gameTime = host.World.GameTime;
        host.RunFor(2);
        Assert.Equal(gameTime, host.World.GameTime);
        PressOn(host, "Give up");
        host.RunFor(0.5);
        Assert.True(manager.FinishedGame);
        Assert.True(Named(host, "Tab_Lose").ActiveSelf);
    }

    [Fact]
    public void In_an_online_match_the_pause_menu_only_lies_over_the_table_and_says_so()
    {
        using var match = new Tests.match.MatchHost(Tests.match.MatchKind.Test);
        match.Open(true, false, true);
        var host = match.Host;
        Assert.True(GameManager.IsMyTurn());
        var timer = Named(host, "D_YourTurn").GetComponentsInChildren<Text>().Single(t => t.GameObject.Name == "Timer");
        string before = timer.Value;

        Hit(host, Key.Escape);
        host.RunFor(3);
        Assert.True(Named(host, "Tab_Pause").ActiveSelf);
        Assert.Equal(MatchPause.OnlineNote, Named(host, "T_PauseNote").GetComponent<Text>()!.Value);
        // Unlike in a bot match, time runs on under the menu, and the turn timer must show a
        // different text after three seconds.
        Assert.Equal(1f, host.World.TimeScale);
        Assert.NotEqual(before, timer.Value);
        // The table's keys wait while the menu lies over it: G does not pick the gun up.
        Hit(host, Key.G);
        host.Step();
        Assert.False(Gun.SelectedGun);

        Hit(host, Key.Escape);
        host.RunFor(0.5);
        Assert.False(Named(host, "Tab_Pause").ActiveSelf);
        Hit(host, Key.G);
        host.Step();
        Assert.True(Gun.SelectedGun);
        Assert.True(Named(host, "ChooseShoot").ActiveSelf);
        Hit(host, Key.Backspace);
        host.Step();
        Assert.False(Gun.SelectedGun);
        Assert.False(Named(host, "ChooseShoot").ActiveSelf);
    }

    [Fact]
    public void The_vibration_switch_is_shown_only_where_the_device_can_vibrate()
    {
        // The host is declared inside the loop body, so it is disposed at the end of each pass,
        // before Start resets the statics for the next one.
        foreach (bool vibrates in new[] { true, false })
        {
            var devices = new TestDevices();
            devices.Vibrator.CanVibrate = vibrates;
            using var host = Start(Profile(), devices.Services);
            PressOn(host, "B_Settings");
            // The search covers hidden objects too, so without a vibrator the switch must not
            // exist at all, not just be inactive.
            Assert.Equal(vibrates, host.World.Objects.Any(o => !o.IsDestroyed && o.Name == "B_Vibrations"));
        }
    }

    /// <summary>
    /// The statics outlive a host, so they are cleared before the first scene loads and nothing
    /// from an earlier test reaches this one. The fixed seed keeps the bot match the same from run
    /// to run, and the step gives the loaded scene its first frame.
    /// </summary>
    private static GameHost Start(MemoryPreferencesStore store, Engine.Platform.DeviceServices? devices = null)
    {
        Info.ResetState();
        AudioManager.Instance = null;
        KeyHints.Forget();
        var host = new GameHost(new HostOptions { Seed = 5, Preferences = store, Devices = devices, Scenes = GameScenes.Register });
        host.LoadScene(GameScenes.First);
        host.Step();
        return host;
    }

    /// <summary>
    /// A returning player: with a name, a profile and the tutorial flag stored, a test can press
    /// menu buttons straight away, without the guest step of a first start.
    /// </summary>
    private static MemoryPreferencesStore Profile()
    {
        var store = new MemoryPreferencesStore();
        store.SetString("username", "Ann");
        store.SetInt("profile", 1);
        store.SetInt("tutorial", 1);
        return store;
    }

    private static bool InGame(GameHost host) => host.World.ActiveSceneName == GameScene.Name;

    /// <summary>
    /// Inactive objects are found too, which the checks for closed tabs rely on. Single throws when
    /// no live object has the name or when two share it, so a name must be unique in the scene.
    /// </summary>
    private static GameObject Named(GameHost host, string name) =>
        host.World.Objects.Single(o => !o.IsDestroyed && o.Name == name);

    private static void Hit(GameHost host, Key key)
    {
        host.World.Ui.PressKey(key);
        host.Step();
    }

    /// <summary>Tabs the ring onto the widget of that name; false when a whole round of Tab never reaches it.</summary>
    private static bool Focus(GameHost host, FocusRing ring, string name)
    {
        // The target is looked at before each Tab, so a widget already in the ring costs no key.
        // Forty tries bound the search when the name is never reached.
        for (int i = 0; i < 40; i++)
        {
            if (ring.Target?.Name == name) return true;
            Hit(host, Key.Tab);
        }
        return false;
    }

    private static void PressOn(GameHost host, string name)
    {
        // The ring is looked up afresh on each call, because calls come from the menu and from the
        // game scene. Exactly one ring may be active, or Single throws.
        var ring = host.World.FindObjectsOfType<FocusRing>().Single(r => r.IsActiveAndEnabled);
        if (!Focus(host, ring, name)) Assert.Fail($"Tab never reached {name}; the ring went over {string.Join(", ", Cycle(host, ring))}");
        Hit(host, Key.Enter);
        // Hit has already run the frame that handles Enter; this second one lets what the press
        // set off take effect before the caller looks.
        host.Step();
    }

    /// <summary>The names the ring goes over in one round of Tab, from where it is.</summary>
    private static List<string> Cycle(GameHost host, FocusRing ring)
    {
        var names = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            Hit(host, Key.Tab);
            var name = ring.Target?.Name ?? "(none)";
            // Stopping at the first repeated name leaves the ring one Tab past a full round: over
            // two buttons it takes three Tabs and ends on the first again. A ring without a target
            // is listed once as "(none)".
            if (names.Contains(name)) break;
            names.Add(name);
        }
        return names;
    }

    /// <summary>Presses the interstitial's close button by keys once it can be pressed; true once it has.</summary>
    private static bool CloseAdByKeys(GameHost host)
    {
        var close = host.World.Objects.FirstOrDefault(o => !o.IsDestroyed && o.Name == "B_Close" && o.ActiveInHierarchy)?.GetComponent<Button>();
        // The pattern fails for null as well, so a missing ad and a close button that is still
        // locked both return false, and the caller can ask again on a later frame.
        if (close is not { Interactable: true }) return false;
        PressOn(host, "B_Close");
        return true;
    }

    /// <summary>Plays the local side by keys, from what a player sees: the counts of rounds, its own lives and items.</summary>
    private sealed class KeyPlayer(GameHost host)
    {
        /// <summary>
        /// Real time before which no further key is sent. It spaces the keys out so that the game
        /// can react to one before the next.
        /// </summary>
        private double _nextAt;
        /// <summary>
        /// The rest of a turn that takes several keys, drawn one key at a time; null when no turn
        /// is being played.
        /// </summary>
        private IEnumerator<Key>? _action;

        public int Shots { get; private set; }
        public int PlacedItems { get; private set; }

        /// <summary>Every key hint that was on screen.</summary>
        public HashSet<string> Hints { get; } = new();

        /// <summary>Hints seen again after their key was used.</summary>
        public List<string> HintsAfterUse { get; } = new();

        private readonly HashSet<string> _used = new();
        private bool _sawFloating;

        private References Ref => host.Find<References>()!;

        /// <summary>One frame: at most one key, then the frame; never ends the loop itself.</summary>
        public bool Frame()
        {
            var hint = host.World.Objects.First(o => !o.IsDestroyed && o.Name == "Key hint");
            if (hint.ActiveInHierarchy)
            {
                var text = hint.GetComponentInChildren<Text>()!.Value;
                Hints.Add(text);
                // The hint is read before this frame's key is chosen, so a hint still showing in
                // the frame that first uses its key does not count as a return. From the next
                // frame on it does.
                if (_used.Contains(text)) HintsAfterUse.Add(text);
            }
            // The time check has to come first, because NextKey advances the running turn and
            // counts items and shots even though it only returns a key.
            if (host.World.RealTime >= _nextAt && NextKey() is { } key)
            {
                host.World.Ui.PressKey(key);
                _nextAt = host.World.RealTime + 0.3;
            }
            host.Step();
            return false;
        }

        /// <summary>
        /// Chooses in a fixed order: the rest of a turn under way, then a dealt item waiting for a
        /// place, then a new turn. Null means that no key is due in this frame.
        /// </summary>
        private Key? NextKey()
        {
            if (_action is not null)
            {
                if (_action.MoveNext()) return _action.Current;
                _action = null;
            }
            if (ItemManager.IsFloatingItem)
            {
                // A person reads the table before the key: the first frame of a dealt item is no time to press.
                if (!_sawFloating)
                {
                    _sawFloating = true;
                    _nextAt = host.World.RealTime + 0.4;
                    return null;
                }
                _sawFloating = false;
                var row = Ref.ItemManager.ItemsPlace0;
                // The place's index is added to the first digit key, so index 0 gives key 1 and
                // index 2 gives key 3. A full row yields -1 and no key.
                int free = row.FindIndex(p => p.Item is null);
                if (free < 0) return null;
                PlacedItems++;
                _used.Add(KeyHints.Place);
                return Key.Digit1 + free;
            }
            if (!MayAct()) return null;
            _action = Act().GetEnumerator();
            return _action.MoveNext() ? _action.Current : null;
        }

        /// <summary>
        /// True only when a turn can start: it is the local side's move, nothing is playing out, no
        /// item is left to place, the gun is loaded and none of its rounds is still on show.
        /// </summary>
        private bool MayAct()
        {
            var gun = Ref.Gun;
            return GameManager.Initialized && GameManager.IsMyTurn() && !GameManager.AwaitAction && !Ref.GameManager.FinishedGame
                && ItemManager.FinishedPlacingItems && !ItemManager.IsFloatingItem && gun.Shots.Count > 0
                && !gun.Rounds.Exists(r => r.ActiveSelf);
        }

        /// <summary>
        /// Runs in pieces: the code after a yield continues only when the next key is asked for, at
        /// least 0.3 s later. The checks below therefore see what the previous key has done.
        /// </summary>
        private IEnumerable<Key> Act()
        {
            var row = Ref.ItemManager.ItemsPlace0;
            int medkit = row.FindIndex(p => p.Item is not null && p.ItemType == ItemTypes.Medkit);
            // A medkit is used only while a life is missing. Its digit is sent twice, and the
            // turn's plan ends there, so MayAct has to agree again before the gun is taken.
            if (medkit >= 0 && Ref.GameManager.Lives0 < HealthSystem.MaxLives)
            {
                yield return Key.Digit1 + medkit;
                yield return Key.Digit1 + medkit;
                yield break;
            }
            yield return Key.G;
            if (!Ref.GameManager.ChooseShoot.ActiveInHierarchy) yield break;
            var shots = Ref.Gun.Shots;
            // Aims at itself only when fewer than half of the rounds are live: with 1 of 3 it does
            // (2 < 3), with 1 of 2 it does not (2 < 2 fails).
            bool atSelf = shots.Count(s => s) * 2 < shots.Count;
            var keys = host.Find<MatchKeys>()!;
            // Right is sent only when the aim differs from the wanted one, as a needless press
            // would turn it away. The assertion after it confirms the aim in both cases.
            if (keys.AimsAtSelf != atSelf) yield return Key.Right;
            Assert.Equal(atSelf, keys.AimsAtSelf);
            var chosen = Ref.GameManager.ChooseShoot.GetComponentsInChildren<Choose>().Single(c => c.choice == atSelf);
            Assert.True(chosen.GetComponent<Outline>()!.Enabled, "the chosen target is not outlined");
            Shots++;
            _used.Add(KeyHints.Aim);
            yield return Key.Enter;
        }
    }
}
