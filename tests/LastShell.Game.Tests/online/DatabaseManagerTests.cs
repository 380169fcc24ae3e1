/*
 * Exercises DatabaseManager on a headless host: start-up, waiting for a backend, actions queued
 * until it is ready, and reading and writing values under the user's node. DatabaseHost brings the
 * host, an in-memory database and a second client, Peer, that looks at the same tree from outside.
 * Starting a manager does not make it ready; that happens in a later frame, so the tests step the
 * host between Start and their checks. Readiness, the instance and the user are static, so the
 * state a test reads belongs to the manager started last.
 */
using LastShell.Engine.Core;
using LastShell.Engine.Preferences;
using LastShell.Game.match;
using LastShell.Game.online;

namespace LastShell.Game.Tests.online;

public class DatabaseManagerTests
{
    [Fact]
    public void Start_up_reaches_the_backend_and_makes_the_local_user_once()
    {
        // Both starts share this store. The id saved under LocalAuth.UserIdKey by the first is
        // what the second finds, so the user is not made again.
        var store = new MemoryPreferencesStore();
        store.SetString("username", "Ann-Marie");
        using var db = new DatabaseHost(store);
        var manager = db.Start();
        Assert.False(DatabaseManager.IsReady);

        db.Host.Step();

        Assert.True(DatabaseManager.IsReady);
        Assert.Same(manager, DatabaseManager.Instance);
        Assert.Equal("Ann-Marie", DatabaseManager.Username());
        string id = DatabaseManager.User()!.UserId;
        Assert.Matches("^[0-9a-zA-Z]{28}$", id);
        Assert.Equal(id, store.GetString(LocalAuth.UserIdKey));

        // A new start takes readiness back until its own first frame, even though the earlier
        // manager had connected.
        var second = db.Start();
        Assert.False(DatabaseManager.IsReady);
        db.Host.Step();
        Assert.Same(second, DatabaseManager.Instance);
        Assert.Equal(id, DatabaseManager.User()!.UserId);
        Assert.Equal("/", DatabaseManager.DbReference().ToString());
    }

    [Fact]
    public void A_manager_started_while_the_backend_is_chosen_waits_for_it_and_then_connects()
    {
        using var db = new DatabaseHost(withBackend: false);
        var chosen = new TaskCompletionSource();
        // The unfinished task is what sets this apart from having no backend: while it is pending
        // the manager neither connects nor logs Offline, even after a full second.
        OnlineSettings.Choosing = chosen.Task;
        db.Start();

        db.Host.RunFor(1);
        Assert.False(db.Host.Logged(DatabaseManager.Offline));
        Assert.False(DatabaseManager.IsReady);

        // The backend is set before the task completes, so a manager that resumes on completion
        // already finds it.
        OnlineSettings.Backend = BackendSettings.InMemory(db.Database);
        chosen.SetResult();
        db.Host.Step();
        db.Host.Step();

        Assert.True(DatabaseManager.IsReady);
        Assert.False(db.Host.Logged(DatabaseManager.Offline));
    }

    [Fact]
    public void Without_a_backend_the_game_is_offline_and_waiting_actions_never_run()
    {
        using var db = new DatabaseHost(withBackend: false);
        db.Start();
        int ran = 0;
        DatabaseManager.WaitForBackendLoad(() => ran++);

        db.Host.RunFor(2);

        Assert.True(db.Host.Logged(DatabaseManager.Offline));
        Assert.False(DatabaseManager.IsReady);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void A_waiting_action_runs_once_in_the_first_frame_that_sees_the_backend_ready()
    {
        using var db = new DatabaseHost();
        db.Start();
        var seenReady = new List<bool>();
        // The list stores what IsReady was at each run, so a single [true] proves both that the
        // action ran once and that the backend was ready by then.
        DatabaseManager.WaitForBackendLoad(() => seenReady.Add(DatabaseManager.IsReady));
        Assert.Empty(seenReady);

        db.Host.Step();
        Assert.Equal([true], seenReady);
        db.Host.RunFor(1);
        Assert.Equal([true], seenReady);

        // With the backend already up the action is still not run inside the call: handed over in
        // frame n, it runs in frame n + 1. The -1 is no frame number and so means "not run yet".
        long handedOver = db.Host.World.FrameCount;
        long ranIn = -1;
        DatabaseManager.WaitForBackendLoad(() => ranIn = Time.FrameCount);
        Assert.Equal(-1, ranIn);
        db.Host.Step();
        Assert.Equal(handedOver + 1, ranIn);
    }

    [Fact]
    public void An_action_waiting_on_a_destroyed_manager_never_runs()
    {
        using var db = new DatabaseHost();
        var first = db.Start();
        int ran = 0;
        DatabaseManager.WaitForBackendLoad(() => ran++);
        // Destroyed before any frame has run, the first manager takes its waiting action with it;
        // the second becomes ready but does not inherit it.
        GameObject.Destroy(first.GameObject);

        db.Start();
        db.Host.RunFor(1);

        Assert.True(DatabaseManager.IsReady);
        Assert.Equal(0, ran);
    }

    /// <summary>
    /// Storing null leaves nothing at the path, which reads as "-1"; numbers come back as their
    /// text, 42 as "42". A stored "-1" gives the same result as a missing value, so a caller cannot
    /// tell the two apart.
    /// </summary>
    [Theory]
    [InlineData(null, "-1")]
    [InlineData(42L, "42")]
    [InlineData(-7L, "-7")]
    [InlineData("plain text", "plain text")]
    [InlineData("-1", "-1")]
    public void Reading_a_user_value_gives_its_text_or_minus_one(object? stored, string expected)
    {
        using var db = new DatabaseHost();
        var manager = db.Start();
        db.Host.Step();
        db.Peer.Child($"Users/{DatabaseManager.User()!.UserId}/stats/best").SetValueAsync(stored);
        var value = new Ref<string>("");
        var finished = new Ref<bool>(false);

        manager.RecieveFromDatabase("stats/best", value, finished);
        // The call returns before the read is done. The two Refs are filled in later, and the
        // value counts only once finished is true.
        Assert.False(finished.Value);
        Assert.True(db.Host.RunUntil(() => finished.Value, 1));

        Assert.Equal(expected, value.Value);
    }

    [Fact]
    public async Task A_written_user_value_is_stored_as_a_string_and_read_back_into_the_log()
    {
        using var db = new DatabaseHost();
        var manager = db.Start();
        db.Host.Step();

        manager.UpdateDatabase("stats/best", "1200");
        db.Host.RunFor(0.1);

        Assert.True(db.Host.Logged("Trying to update database"));
        Assert.True(db.Host.Logged("1200 1200"));
        // Reading through the peer shows what is in the tree itself; comparing with the string
        // "1200" would fail if a number had been stored.
        var stored = await db.Peer.Child($"Users/{DatabaseManager.User()!.UserId}/stats/best").GetValueAsync();
        Assert.Equal("1200", stored.Value);
    }

    [Fact]
    public void A_user_value_read_before_start_up_finishes_at_once_with_minus_one()
    {
        using var db = new DatabaseHost(withBackend: false);
        var manager = db.Start();
        var value = new Ref<string>("");
        var finished = new Ref<bool>(false);

        // No frame has run and there is no backend, so the read must finish within the call;
        // otherwise a caller waiting on finished would wait for ever.
        manager.RecieveFromDatabase("a", value, finished);

        Assert.True(finished.Value);
        Assert.Equal("-1", value.Value);
    }
}
