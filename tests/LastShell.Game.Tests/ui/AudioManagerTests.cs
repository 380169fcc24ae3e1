/*
 * Tests the sound table and the static AudioManager calls that look sounds up by name. The
 * constructor resets the statics and builds a host whose audio only records what is played, so
 * tests can check clip names, source states and logged warnings without hearing anything. Manager
 * adds a component with a chosen table, and tests without one check the behaviour when no manager
 * exists.
 */
using LastShell.Engine.Audio;
using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Logging;
using LastShell.Engine.Preferences;
using LastShell.Game.Tests.match;
using LastShell.Game.ui;
using LastShell.Simulation;

namespace LastShell.Game.Tests.ui;

public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// Warnings are counted by comparing the whole text, so this must match the logged message
    /// letter for letter.
    /// </summary>
    private const string Warning = "Entering game from level scene will lead to loss of Audio and is not reccomended!";
    private readonly GameHost _host;
    private readonly RecordingAudio _audio;

    public AudioManagerTests()
    {
        HeadlessStatics.Reset();
        // The audio is needed to build the host, but its clock comes from the host. The lambda
        // reads _host only when called, which must not happen before the next line has set it.
        _audio = new RecordingAudio(() => _host!.World.RealTime);
        _host = new GameHost(new HostOptions { Audio = _audio });
    }

    public void Dispose() => _host.Dispose();

    private static AudioClip Clip(string name) => new(name, new float[4410], 44100);

    /// <summary>
    /// The table is set in the callback of AddComponent. After that call each entry has the source
    /// that the tests reach through sounds.
    /// </summary>
    private static AudioManager Manager(params (string Name, string Clip)[] entries) =>
        new GameObject("audio").AddComponent<AudioManager>(a =>
            a.sounds = entries.Select(e => new Sound { name = e.Name, clip = Clip(e.Clip) }).ToArray());

    private int Warnings(string text) => _host.Logs.Count(l => l.Kind == LogKind.Warning && l.Text == text);

    [Fact]
    public void The_sound_table_holds_every_name_with_the_music_beds_and_the_room_looping()
    {
        var table = SoundLibrary.CreateTable();

        // The names are compared in order, so moving an entry fails the test just as removing one
        // does.
        Assert.Equal(["menu", "game", "shoot", "defib", "loseHeart", "empty", "gainHeart", "drink", "cuffs", "saw", "open", "close",
            "room", "load", "place", "magnify", "eject", "button"], table.Select(s => s.name));
        Assert.Equal(["menu", "game", "room"], table.Where(s => s.loop).Select(s => s.name));
        Assert.All(table, s => Assert.NotNull(s.clip));
    }

    [Fact]
    public void Lookups_by_name_reach_only_the_first_of_two_entries_while_stop_all_and_volume_reach_both()
    {
        var manager = Manager(("shoot", "first"), ("shoot", "second"));
        Prefs.SetFloat("volume", 0.25f);

        AudioManager.Play("shoot");
        Assert.Equal(["first"], _audio.Played);
        Assert.True(AudioManager.IsPlaying("shoot"));
        Assert.Same(manager.sounds[0].source, AudioManager.GetSound("shoot"));
        // The second entry is started through its own source because a lookup by name stops at the
        // first. It then keeps playing through Stop and ends only with StopAll.
        manager.sounds[1].source!.Play();
        AudioManager.Stop("shoot");
        Assert.True(manager.sounds[1].source!.IsPlaying);
        AudioManager.StopAll();
        Assert.False(manager.sounds[1].source!.IsPlaying);
        AudioManager.UpdateVolume();

        Assert.All(manager.sounds, s => Assert.Equal(0.25f, s.source!.Volume));
    }

    [Fact]
    public void A_reversed_play_leaves_the_sound_reversed()
    {
        var manager = Manager(("saw", "saw"));

        manager.PlayReversedSound("saw");
        AudioManager.Play("saw");

        // Play does not reset the pitch, so the second, ordinary call also runs at -1.
        Assert.Equal(-1, manager.sounds[0].source!.Pitch);
        Assert.Equal(2, _audio.Played.Count);
    }

    [Fact]
    public void An_unknown_name_is_ignored_by_play_stop_and_volume_but_warned_about_by_the_queries()
    {
        Manager(("open", "open"));

        AudioManager.Play("nope");
        AudioManager.Stop("nope");
        AudioManager.ChangeVolume("nope", 0.5f);
        // Checked before the queries, so the two warnings counted below can come only from
        // IsPlaying and GetSound.
        Assert.Empty(_host.Logs);
        Assert.Empty(_audio.Played);

        Assert.False(AudioManager.IsPlaying("nope"));
        Assert.Null(AudioManager.GetSound("nope"));
        Assert.Equal(2, Warnings(Warning));
    }

    [Fact]
    public void Without_a_manager_every_guarded_call_warns_and_stop_names_its_sound()
    {
        AudioManager.Play("game");
        AudioManager.StopAll();
        Assert.False(AudioManager.IsPlaying("game"));
        Assert.Null(AudioManager.GetSound("game"));
        AudioManager.Stop("menu");
        AudioManager.UpdateVolume();
        AudioManager.ChangeVolume("menu", 1);

        // Play, StopAll, IsPlaying and GetSound each give the plain warning and Stop gives one
        // ending in its sound's name. That makes the five logged lines, so UpdateVolume and
        // ChangeVolume are silent.
        Assert.Equal(4, Warnings(Warning));
        Assert.Equal(1, Warnings(Warning + " menu"));
        Assert.Equal(5, _host.Logs.Count);
    }

    [Fact]
    public void Stored_volume_overrides_a_single_sound_volume_and_nothing_stored_means_silence()
    {
        var manager = Manager(("empty", "empty"), ("drink", "drink"));
        var empty = manager.sounds[0].source!;
        // A source begins at full volume; the stored setting reaches it only when UpdateVolume is
        // called, and with nothing stored that means 0.
        Assert.Equal(1f, empty.Volume);

        AudioManager.UpdateVolume();
        Assert.All(manager.sounds, s => Assert.Equal(0f, s.source!.Volume));
        Prefs.SetFloat("volume", 0.8f);
        AudioManager.ChangeVolume("empty", 0.5f);
        Assert.Equal(0.5f, empty.Volume);
        // The 0.5 set for one sound lasts only until the next UpdateVolume, which puts the stored
        // 0.8 on it again.
        AudioManager.UpdateVolume();

        Assert.Equal(0.8f, empty.Volume);
    }

    [Fact]
    public void The_first_manager_serves_until_its_object_is_destroyed()
    {
        var first = Manager(("open", "first"));
        var second = Manager(("open", "second"));
        // A later manager neither replaces the first nor is destroyed for being late.
        Assert.Same(first, AudioManager.Instance);
        AudioManager.Play("open");

        // No frame is stepped after the destruction, so the place must be free at once. The third
        // manager takes it on being created; the second, already passed over, does not move up.
        GameObject.Destroy(first.GameObject);
        var third = Manager(("open", "third"));
        AudioManager.Play("open");

        Assert.Same(third, AudioManager.Instance);
        Assert.Equal(["first", "third"], _audio.Played);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void A_game_scene_started_without_the_menu_plays_in_silence_with_a_warning_per_sound()
    {
        using var match = new MatchHost(MatchKind.Test);
        // Cleared after the match host is built, so that the scene runs without any manager.
        AudioManager.Instance = null;
        match.Open(true, false, true);
        match.SetMagazine(true, false);
        // Opening the match may already have logged this warning, so only the increase during the
        // shot is counted.
        int before = Warnings(Warning);

        match.Manager.Shoot(false, true, false);
        match.RunUntilActionEnds();

        Assert.Equal(7, match.Manager.Lives1);
        // The live shot costs a life as usual, and the two sounds it asks for add one warning
        // each.
        Assert.Equal(before + 2, match.Host.Logs.Count(l => l.Text == Warning));
    }
}
