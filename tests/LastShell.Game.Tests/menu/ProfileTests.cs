/*
 * Tests the player's profile from the plain rules up to the menu that shows it. Rank limits,
 * trophy text and badge choice are checked directly on SetRank and TrophyText. The other tests
 * start the menu on a prepared preferences store, act through its buttons, and compare both the
 * widgets and the stored values. The "profile" key decides whether the menu shows a profile or
 * opens the welcome.
 */
using System.Text.RegularExpressions;
using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Preferences;
using LastShell.Game.menu;

namespace LastShell.Game.Tests.menu;

public class ProfileTests
{
    /// <summary>
    /// Each limit is tested with the number just below it: 2499 is still rank 1 and 2500 is rank 2.
    /// Negative counts stay at rank 0, and nothing goes beyond rank 5.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, 0)]
    [InlineData(-30, 0)]
    [InlineData(999, 0)]
    [InlineData(1000, 1)]
    [InlineData(2499, 1)]
    [InlineData(2500, 2)]
    [InlineData(5999, 2)]
    [InlineData(6000, 3)]
    [InlineData(9999, 3)]
    [InlineData(10000, 4)]
    [InlineData(14999, 4)]
    [InlineData(15000, 5)]
    [InlineData(int.MaxValue, 5)]
    public void Rank_boundaries(int trofies, int rank) => Assert.Equal(rank, SetRank.RankIndex(trofies));

    /// <summary>
    /// Digits are grouped in threes from the right with a space between groups, so 1234567 becomes
    /// "1 234 567". A minus sign stays in front of the first group.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(999, "999")]
    [InlineData(12345, "12 345")]
    [InlineData(15000, "15 000")]
    [InlineData(1234567, "1 234 567")]
    [InlineData(-1500, "-1 500")]
    public void Trophy_text(int trofies, string text) => Assert.Equal(text, TrophyText.Format(trofies));

    /// <summary>
    /// 2500 trophies give rank 2, the third of six badges. 6000 give rank 3, which lies past the
    /// end of a set of three, so no badge may show and nothing may throw.
    /// </summary>
    [Theory]
    [InlineData(2500, new[] { false, false, true, false, false, false })]
    [InlineData(6000, new[] { false, false, false })]
    public void A_rank_shows_its_badge_only_and_none_when_the_set_is_too_short(int trofies, bool[] shown)
    {
        using var host = new GameHost();
        // The expected flags also set the number of badges, so the row with three flags builds the
        // short set.
        var badges = shown.Select(_ => new GameObject("badge")).ToArray();
        var set = new GameObject("ranks").AddComponent<SetRank>(s => s.Ranks = badges);

        set.SetRankGUI(trofies);

        Assert.Equal(shown, badges.Select(b => b.ActiveSelf));
    }

    /// <summary>
    /// A stored count of -30 is corrected to 0 on screen and in the store. In the second row the
    /// badge follows the current 12 345 trophies, which is rank 4, and not the best of 15 000,
    /// which would be rank 5.
    /// </summary>
    [Theory]
    [InlineData(-30, 0, "0", "Best: 0", 0, 0)]
    [InlineData(12345, 15000, "12 345", "Best: 15 000", 4, 12345)]
    [InlineData(1234567, 1234567, "1 234 567", "Best: 1 234 567", 5, 1234567)]
    public void The_menu_shows_the_stored_profile(int stored, int best, string shown, string bestText, int rank, int storedAfter)
    {
        var store = MenuHost.Profile("Ann", stored, best, wins: 3, losses: 12);
        using var host = MenuHost.Start(store);
        var menu = host.Menu();

        Assert.Equal(storedAfter, store.GetInt("trofies"));
        Assert.All(new[] { menu.T_UserName, menu.T_ProfileUsername }, t => Assert.Equal("Ann", t.Value));
        Assert.All(new[] { menu.T_Trofies, menu.T_TrofiesBar, menu.T_ProfileTrofies }, t => Assert.Equal(shown, t.Value));
        Assert.Equal(bestText, menu.T_BestTrofies.Value);
        Assert.Equal("Wins: 3", menu.T_Wins.Value);
        Assert.Equal("Losses: 12", menu.T_Losses.Value);
        Assert.Equal(2, menu.Ranks.Length);
        // FindIndex gives the first active badge; the next check makes sure there is no second
        // one.
        Assert.All(menu.Ranks, r => Assert.Equal(rank, Array.FindIndex(r.Ranks, b => b.ActiveSelf)));
        Assert.All(menu.Ranks, r => Assert.Single(r.Ranks, b => b.ActiveSelf));
        Assert.False(menu.Tab_NoProfileData.ActiveSelf);
    }

    [Fact]
    public void First_start_opens_the_welcome_and_a_guest_profile_keeps_wins_and_losses()
    {
        // Wins and losses without a "profile" key still count as a first start.
        var store = new MemoryPreferencesStore();
        store.SetInt("wins", 4);
        store.SetInt("losses", 2);
        // One draw for each digit of the guest number, in order. The two leading zeros must
        // survive, giving 0071234569.
        var random = new ScriptedRandom().Then(0, 0, 7, 1, 2, 3, 4, 5, 6, 9);
        using var host = MenuHost.Start(store, random);
        var menu = host.Menu();
        host.RunFor(0.5);

        Assert.True(menu.Tab_NoProfileData.ActiveSelf);
        Assert.Equal("", menu.T_UserName.Value);
        Assert.Equal("", menu.T_Trofies.Value);
        // Showing the welcome must not create a profile by itself; only the choice made there
        // does.
        Assert.False(store.HasKey("profile"));

        host.Press("B_Guest");
        host.RunFor(0.5);

        Assert.Equal("Guest #0071234569", store.GetString("username"));
        Assert.Matches(new Regex(@"^Guest #\d{10}$"), menu.T_UserName.Value);
        // None left over means that all ten scripted draws were used.
        Assert.Equal(0, random.Remaining);
        Assert.Equal((0, 0, 1), (store.GetInt("trofies"), store.GetInt("best"), store.GetInt("profile")));
        Assert.Equal((4, 2), (store.GetInt("wins"), store.GetInt("losses")));
        Assert.Equal("0", menu.T_TrofiesBar.Value);
        Assert.Equal("Wins: 4", menu.T_Wins.Value);
        Assert.False(menu.Tab_NoProfileData.ActiveSelf);
    }

    /// <summary>
    /// Names made only of spaces are refused, including the no-break and the ideographic space. An
    /// accepted name isn't trimmed: "  Bob  " keeps its outer spaces.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("\u00a0 \u3000", false)]
    [InlineData("  Bob  ", true)]
    [InlineData("x-y", true)]
    public void A_new_user_name_is_stored_as_typed_unless_blank(string typed, bool accepted)
    {
        var store = MenuHost.Profile("Ann");
        using var host = MenuHost.Start(store);
        var menu = host.Menu();
        host.Press("B_Profile");
        host.Press("B_ChangeName");
        host.RunFor(0.5);

        menu.In_NewUsername.Text = typed;
        host.Press("B_SaveName");
        host.RunFor(0.5);

        Assert.Equal(accepted ? typed : "Ann", store.GetString("username"));
        Assert.Equal(accepted ? "" : "Invalid username", menu.T_ErrText.Value);
        // A refused name leaves the tab open with the typed text still in the field, ready to be
        // corrected. An accepted one closes the tab and empties the field.
        Assert.Equal(!accepted, menu.Tab_ChangeUSername.ActiveSelf);
        Assert.Equal(accepted ? "" : typed, menu.In_NewUsername.Text);
        Assert.Equal(accepted ? typed : "Ann", menu.T_ProfileUsername.Value);
    }
}
