/*
 * Exercises reading, writing and naming places through a RealtimeClient over an in-memory
 * database. The client posts its work to a ManualDispatcher, and nothing posted there runs until a
 * test drains it, which both Run helpers do on the test's own thread. The test framework builds a
 * new instance for each test, so each starts with an empty database.
 */
using LastShell.Realtime.Memory;

namespace LastShell.Realtime.Tests;

public sealed class SnapshotTests
{
    private readonly ManualDispatcher _dispatcher = new();
    private readonly RealtimeClient _client;

    public SnapshotTests() => _client = RealtimeClient.Create(new MemoryDatabase(), _dispatcher.Post);

    [Fact]
    public void A_snapshot_walks_its_children_in_key_order()
    {
        var room = new Dictionary<string, object>
        {
            ["status"] = "open",
            ["Players"] = new Dictionary<string, object> { ["b"] = "bo-12", ["a"] = "al-3" },
            ["Commands"] = new Dictionary<string, object> { ["10"] = "x", ["2"] = "y", ["initialized"] = 1 },
        };
        Run(_client.Child("Rooms/r1").SetValueAsync(room));

        var snapshot = Run(_client.Child("Rooms/r1").GetValueAsync());

        Assert.Equal("r1", snapshot.Key);
        Assert.Equal(3, snapshot.ChildrenCount);
        // Text keys sort ordinally, so upper case comes before lower case.
        Assert.Equal(["Commands", "Players", "status"], snapshot.Children.Select(child => child.Key));
        // Integer keys come first and by value: 2 before 10, although "10" is the smaller text.
        Assert.Equal(["2", "10", "initialized"], snapshot.Child("Commands").Children.Select(child => child.Key));
        Assert.Equal("al-3", snapshot.Child("Players/a").Text);
        Assert.Equal("a", snapshot.Child("Players/a").Key);
        Assert.True(snapshot.HasChild("Commands/initialized"));
        Assert.False(snapshot.HasChild("Commands/nothing"));
        // The stored number 1 reads as its JSON text.
        Assert.Equal("1", snapshot.Child("Commands/initialized").Text);
        var players = Assert.IsAssignableFrom<IDictionary<string, object>>(snapshot.Child("Players").Value);
        Assert.Equal(["a", "b"], players.Keys);
    }

    [Fact]
    public void Nothing_stored_gives_a_snapshot_that_does_not_exist()
    {
        var snapshot = Run(_client.Child("Users/u1/name").GetValueAsync());

        Assert.False(snapshot.Exists);
        Assert.Null(snapshot.Value);
        Assert.Null(snapshot.Text);
        Assert.Null(snapshot.GetRawJsonValue());
        Assert.Empty(snapshot.Children);
    }

    [Fact]
    public void Updates_replace_only_the_named_children_and_null_deletes()
    {
        var room = _client.Child("Rooms/r1");
        Run(room.SetValueAsync(new Dictionary<string, object> { ["status"] = "open", ["keep"] = 1, ["drop"] = 2 }));

        // Covers three cases at once: "status" is replaced, null removes "drop", and the path
        // "Players/p" creates a map on the way down. "keep" is not named and so survives.
        Run(room.UpdateChildrenAsync(new Dictionary<string, object?> { ["status"] = "closed", ["drop"] = null, ["Players/p"] = "x-1" }));

        Assert.Equal("{\"Players\":{\"p\":\"x-1\"},\"keep\":1,\"status\":\"closed\"}", Run(room.GetValueAsync()).GetRawJsonValue());
        Run(room.RemoveValueAsync());
        Assert.False(Run(room.GetValueAsync()).Exists);
        // A place exists only while something is stored below it, so removing the only room
        // removes "Rooms" too.
        Assert.False(Run(_client.Child("Rooms").GetValueAsync()).Exists);
    }

    [Fact]
    public void Invalid_keys_and_values_are_refused_at_the_call()
    {
        Assert.Throws<ArgumentException>(() => _client.Child("Rooms/a.b"));
        // The exception must come out of the call itself, not through the returned task. The
        // discard in a block body makes the lambda an Action, so the task is deliberately not
        // looked at.
        Assert.Throws<ArgumentException>(() => { _ = _client.Child("a").SetValueAsync(new Dictionary<string, object> { ["x$"] = 1 }); });
        Assert.Throws<ArgumentException>(() => { _ = _client.Child("a").SetValueAsync(new object()); });
        Assert.Throws<ArgumentException>(() => { _ = _client.Child("a").SetValueAsync(double.NaN); });
    }

    [Fact]
    public void References_name_their_place()
    {
        var commands = _client.Child("Rooms/r1/Commands");
        var pushed = commands.Push();

        Assert.Equal("Commands", commands.Key);
        Assert.Equal("r1", commands.Parent!.Key);
        Assert.Null(commands.Root.Key);
        Assert.Null(_client.RootReference.Parent);
        // Push creates the key locally; nothing is drained and nothing is written.
        Assert.Equal(20, pushed.Key!.Length);
        Assert.Equal("Commands", pushed.Parent!.Key);
    }

    private T Run<T>(Task<T> task)
    {
        // False means the five seconds passed before the task completed, so a hang shows up as a
        // failed assertion.
        Assert.True(_dispatcher.DrainUntil(() => task.IsCompleted, TimeSpan.FromSeconds(5)));
        return task.Result;
    }

    private void Run(Task task)
    {
        Assert.True(_dispatcher.DrainUntil(() => task.IsCompleted, TimeSpan.FromSeconds(5)));
        // Rethrows a failure as its own exception type, where Wait would wrap it in an
        // AggregateException.
        task.GetAwaiter().GetResult();
    }
}
