/*
 * Checks how the gun's magazine is filled, shown, serialised and emptied. Random draws are
 * scripted through the match host before a load: the first gives the size, then one per round
 * decides live or blank. A magazine can also come in as a string of 0 and 1 from the other device,
 * which sets the same queue and counts and starts the display of the rounds. Timing checks advance
 * the simulated clock to just before and just after the expected moment.
 */
using LastShell.Engine.Rendering;
using LastShell.Game.match;

namespace LastShell.Game.Tests.match;

public class MagazineTests
{
    // Each case: the draws for the rounds before the one under test (live: 1, blank: 100), the draw under test, whether it loads live.
    [Theory]
    [InlineData(new int[0], 60, true)]
    [InlineData(new int[0], 61, false)]
    [InlineData(new[] { 1 }, 50, true)]
    [InlineData(new[] { 1 }, 51, false)]
    [InlineData(new[] { 100 }, 80, true)]
    [InlineData(new[] { 100 }, 81, false)]
    [InlineData(new[] { 100, 100 }, 100, true)]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1 }, 1, false)]
    public void Loading_rule_decides_each_round_from_its_position_and_the_live_rounds_before_it(int[] before, int draw, bool live)
    {
        using var match = new MatchHost();
        // A magazine holds at least three rounds, so short cases are padded with draws of 100
        // behind the round under test. For before = {1} and draw = 50 the script is 3, 1, 50, 100,
        // and the round read back is index 1. The cases put the limit for live at 60 for the first
        // round, 50 after one live round and 80 after one blank; two blanks force a live round and
        // six live ones force a blank.
        int n = Math.Max(3, before.Length + 1);
        var draws = new List<int> { n };
        draws.AddRange(before);
        draws.Add(draw);
        while (draws.Count < n + 1) draws.Add(100);
        match.Random.Then(draws.ToArray());

        match.Gun.LoadGun();

        Assert.Equal(live, match.Gun.ShotsList[before.Length]);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    public void Loaded_magazine_has_the_drawn_size_and_a_shot_string_of_that_length(int size)
    {
        using var match = new MatchHost();
        // Just the size is scripted, so the checks below must hold whichever way the rounds fall.
        match.Random.Then(size);

        match.Gun.LoadGun();

        Assert.Equal(size, match.Gun.Capacity);
        Assert.Equal(size, match.Gun.Shots.Count);
        Assert.Equal(size, match.Gun.ShotsToString().Length);
        Assert.Equal(match.Gun.ShotsList.Count(r => r), match.Gun.Live);
        Assert.Matches("^[01]+$", match.Gun.ShotsToString());
    }

    [Fact]
    public void Every_magazine_of_a_seeded_run_holds_three_to_eight_rounds_and_at_least_one_live()
    {
        using var match = new MatchHost();
        for (int load = 0; load < 200; load++)
        {
            match.Gun.LoadGun();
            Assert.InRange(match.Gun.Capacity, 3, 8);
            Assert.True(match.Gun.Live >= 1);
        }
    }

    [Theory]
    [InlineData("10110", 5, 3, "True|False|True|True|False")]
    [InlineData("000", 3, 0, "False|False|False")]
    [InlineData("1x0", 3, 2, "True|True|False")]
    public void Shot_string_from_the_other_device_becomes_the_magazine(string shots, int capacity, int live, string queue)
    {
        using var match = new MatchHost(MatchKind.Test);

        // A character other than 0 counts as live, which is why "1x0" gives two live rounds out of
        // three.
        match.Gun.LoadGunFromServer(shots);

        Assert.Equal(capacity, match.Gun.Capacity);
        Assert.Equal(live, match.Gun.Live);
        Assert.Equal(queue, Gun.PrintQueue(match.Gun.Shots));
        // No simulated time has passed since the call, so both flags must be set by the load
        // itself, before the display has run.
        Assert.True(match.Gun.GettingGunFromServer);
        Assert.True(GameManager.AwaitAction);
        Assert.Empty(match.Sent.Commands);
    }

    [Fact]
    public void Shot_string_round_trips_and_the_load_is_sent_in_an_online_match()
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        // LoadDraws turns the wanted rounds into the size draw and the round draws that produce
        // them.
        match.Random.Then(MatchHost.LoadDraws(true, false, true, true, false));

        match.Gun.LoadGun();

        Assert.Equal("10110", match.Gun.ShotsToString());
        Assert.Equal([$"{LastShell.Game.online.Server.ID}-loadGun-10110"], match.Sent.Commands);
    }

    [Fact]
    public void PrintQueue_of_an_empty_queue_is_empty()
    {
        Assert.Equal("", Gun.PrintQueue(new Queue<bool>()));
    }

    // The coins pick the shown order; whatever they fall, the row shows the true counts.
    [Theory]
    [InlineData("110", new[] { 2, 2, 2 })]
    [InlineData("110", new[] { 1, 1, 1 })]
    [InlineData("10010011", new[] { 2, 1, 2, 2, 1, 2, 1, 1 })]
    [InlineData("000", new[] { 1, 1, 1 })]
    [InlineData("1111", new[] { 2, 2, 2, 2 })]
    public void Display_shows_the_true_numbers_of_live_and_blank_rounds_for_three_seconds(string shots, int[] coins)
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        // One coin is scripted per round of the string. With "10010011" four of the eight shown
        // rounds must be live, in whatever order the coins put them.
        match.Random.Then(coins);

        match.Gun.LoadGunFromServer(shots);

        var shown = match.Gun.Rounds.Where(r => r.ActiveSelf).ToList();
        Assert.Equal(shots.Length, shown.Count);
        Assert.Equal(shots.Count(c => c == '1'), shown.Count(r => r.GetComponent<MeshRenderer>()!.Material == match.Gun.live));
        // The band has to agree with the material on each round: active on a live one, inactive on
        // a blank.
        Assert.All(shown, r => Assert.Equal(r.GetComponent<MeshRenderer>()!.Material == match.Gun.live,
            r.GetComponent<RoundMark>()!.Band.ActiveSelf));

        // The two runs stop at 2.9 s and 3.1 s, on either side of the three seconds; the receiving
        // flag must be cleared by the second stop.
        match.Host.RunFor(2.9);
        Assert.True(match.Gun.Rounds[0].ActiveSelf);
        match.Host.RunFor(0.2);
        Assert.All(match.Gun.Rounds, r => Assert.False(r.ActiveSelf));
        Assert.False(match.Gun.GettingGunFromServer);
    }

    [Fact]
    public void Touching_the_gun_during_the_opening_display_is_ignored()
    {
        using var match = new MatchHost();
        match.Random.Then(MatchHost.LoadDraws(true, false, true));
        // The touch has to fall while the rounds are on display, so the test first waits for the
        // opening to load the gun and show them.
        Assert.True(match.Host.RunUntil(() => match.Gun.Rounds[0].ActiveSelf, 5));

        match.Host.Touch(match.Gun.GameObject);

        Assert.False(Gun.SelectedGun);
        Assert.False(match.Manager.ChooseShoot.ActiveSelf);
    }

    [Fact]
    public void Ejecting_the_last_round_empties_the_magazine_but_keeps_the_loaded_counts()
    {
        using var match = new MatchHost();
        match.Open(true, true, true);
        // This replaces the queue with one live round but leaves the counts from the opening load,
        // so Capacity and Live are still 3 after the ejection.
        match.SetMagazine(true);

        match.Gun.DiscardRound();
        match.Host.RunFor(1.1);

        Assert.Empty(match.Gun.Shots);
        Assert.Equal(3, match.Gun.Capacity);
        Assert.Equal(3, match.Gun.Live);
        Assert.True(match.Gun.DiscardedRound.ActiveSelf);
        Assert.Equal(match.Gun.live, match.Gun.DiscardedRound.GetComponent<MeshRenderer>()!.Material);
        // The ejected round is visible at 1.1 s and must be hidden again by 3.2 s.
        match.Host.RunFor(2.1);
        Assert.False(match.Gun.DiscardedRound.ActiveSelf);
    }
}
