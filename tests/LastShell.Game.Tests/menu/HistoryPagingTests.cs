/*
 * Checks that the menu's match history is split into pages and that the page controls follow the
 * position. Each test fills an in-memory record store, hands it to the static MatchRecords.Files
 * before the host starts, and opens the history through the profile card. Rows, label and buttons
 * are then read from the HistoryView. Since that store is static, a finally block sets it back to
 * null, or later tests would see these records.
 */
using LastShell.Engine.Hosting;
using LastShell.Engine.Ui;
using LastShell.Game.menu;
using LastShell.Game.records;
using LastShell.Simulation.Replay;

namespace LastShell.Game.Tests.menu;

public class HistoryPagingTests
{
    [Fact]
    public void Older_and_Newer_turn_the_history_a_page_of_rows_at_a_time_and_stop_at_its_ends()
    {
        var files = new MemoryRecordFiles();
        var start = new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
        // Opponents named by age: "Op 0" is the newest of 19 matches.
        for (int age = 0; age < 19; age++)
            MatchRecords.Save(files, new MatchRecord { Date = start.AddMinutes(-age), Opponent = new RecordedPlayer { Name = $"Op {age}" } });
        MatchRecords.Files = files;
        try
        {
            using var host = MenuHost.Start(MenuHost.Profile());
            var view = OpenHistory(host);
            // Rows are filtered by activity because the last page fills only three of them. The
            // function reads the view anew at each call, so it follows every page turn.
            List<string> Shown() => view.Rows.Where(r => r.Root.ActiveSelf).Select(r => r.Cells[1].Value).ToList();
            var (newer, older) = (view.B_Newer, view.B_Older);

            Assert.Equal(Enumerable.Range(0, 8).Select(i => $"Op {i}"), Shown());
            Assert.Equal(("1–8 of 19", false, true), (view.T_Page.Value, newer.Interactable, older.Interactable));

            host.Click(older);
            // With 8 rows a page, 19 matches make pages that start at 1, 9 and 17. Two presses
            // therefore reach rows 17 to 19, which hold Op 16 to Op 18.
            host.Click(older);
            Assert.Equal(["Op 16", "Op 17", "Op 18"], Shown());
            Assert.Equal(("17–19 of 19", true, false), (view.T_Page.Value, newer.Interactable, older.Interactable));
            // Older can't be pressed on the last page, so this click must leave the page where it
            // is.
            host.Click(older);
            Assert.Equal("17–19 of 19", view.T_Page.Value);

            // By keys: the focus ring reaches Newer and Enter presses it.
            var ring = host.World.FindObjectsOfType<FocusRing>().Single(r => r.IsActiveAndEnabled);
            // The limit of 40 ends the search if the ring never gets to Newer; the label check
            // below then fails instead of the loop running for ever.
            for (int i = 0; i < 40 && ring.Target != newer.GameObject; i++) host.PressKey(Key.Tab);
            host.PressKey(Key.Enter);
            host.Step();
            Assert.Equal("9–16 of 19", view.T_Page.Value);

            // Opened again, the page starts at the newest matches.
            host.Press("B_CloseHistory");
            host.RunFor(0.5);
            host.Press("B_History");
            host.RunFor(0.5);
            Assert.Equal("1–8 of 19", view.T_Page.Value);
        }
        finally
        {
            MatchRecords.Files = null;
        }
    }

    [Fact]
    public void A_history_that_fits_on_one_page_shows_no_page_controls()
    {
        var files = new MemoryRecordFiles();
        MatchRecords.Save(files, new MatchRecord { Date = new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc) });
        MatchRecords.Files = files;
        try
        {
            using var host = MenuHost.Start(MenuHost.Profile());
            var view = OpenHistory(host);

            Assert.Single(view.Rows, r => r.Root.ActiveSelf);
            // One active control of the three is enough to fail this.
            Assert.False(view.B_Newer.GameObject.ActiveSelf || view.B_Older.GameObject.ActiveSelf || view.T_Page.GameObject.ActiveSelf);
        }
        finally
        {
            MatchRecords.Files = null;
        }
    }

    /// <summary>Opens the history page from the menu, through the profile card, as a player does.</summary>
    private static HistoryView OpenHistory(GameHost host)
    {
        host.Press("B_Profile");
        host.RunFor(0.5);
        host.Press("B_History");
        host.RunFor(0.5);
        return host.Find<HistoryView>()!;
    }
}
