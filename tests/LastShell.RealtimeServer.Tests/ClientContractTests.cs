/*
 * Runs each test once per backend, so that the in-memory database and the server cannot drift
 * apart in what callers observe. Devices turns the backend name into two clients on the same data,
 * usually a writer and a watcher. A device delivers results and events only while Run or WaitFor
 * drains it, so lists filled by handlers need no locks. The HTTP server is shared by the whole
 * class, and each test keeps apart from the others through a root of its own.
 */
using LastShell.Realtime;
using LastShell.Realtime.Memory;

namespace LastShell.RealtimeServer.Tests;

/// <summary>What the game relies on, the same with the in-memory database and through the server.</summary>
public sealed class ClientContractTests(ServerFixture server) : IClassFixture<ServerFixture>, IDisposable
{
    /// <summary>
    /// Every device handed out by Devices, so that Dispose can close them even when a test fails.
    /// </summary>
    private readonly List<Device> _devices = [];

    public static TheoryData<string> Backends => new() { "memory", "http" };

    /// <summary>
    /// Each row holds the backend, the value written, the value expected back and its expected
    /// Text.
    /// </summary>
    public static TheoryData<string, object, object, string> Values()
    {
        var data = new TheoryData<string, object, object, string>();
        foreach (string backend in new[] { "memory", "http" })
        {
            data.Add(backend, "open", "open", "open");
            data.Add(backend, "a-shoot-True", "a-shoot-True", "a-shoot-True");
            // An int comes back as a long, since the stored number does not remember its width.
            data.Add(backend, 42, 42L, "42");
            data.Add(backend, -7L, -7L, "-7");
            data.Add(backend, 1.5, 1.5, "1.5");
            // A double without a fraction also comes back as a long, and its text has no decimal
            // point.
            data.Add(backend, 3.0, 3L, "3");
            data.Add(backend, true, true, "true");
        }
        return data;
    }

    [Theory]
    // Kept out of discovery, which would turn the boxed longs into ints.
    [MemberData(nameof(Values), DisableDiscoveryEnumeration = true)]
    public void AValueComesBackAsTheGameReadsIt(string backend, object written, object value, string text)
    {
        var (device, _) = Devices(backend);
        var place = device.Root.Child("Users/u1/trofies");

        device.Run(place.SetValueAsync(written));
        var snapshot = device.Run(place.GetValueAsync());

        Assert.Equal(value, snapshot.Value);
        // Checks the runtime type as well, because callers cast Value: 3.0 has to return as a
        // long, not a double.
        Assert.IsType(value.GetType(), snapshot.Value);
        Assert.Equal(text, snapshot.Text);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void A_map_is_stored_as_a_whole_and_read_in_key_order(string backend)
    {
        var (device, _) = Devices(backend);
        var room = device.Root.Child("Rooms/r1");
        var record = new Dictionary<string, object>
        {
            ["status"] = "open",
            ["Players"] = new Dictionary<string, object> { ["p1"] = "anna-120" },
            ["Commands"] = new Dictionary<string, object> { ["initialized"] = 1 },
        };

        device.Run(room.SetValueAsync(record));
        var snapshot = device.Run(room.GetValueAsync());

        Assert.Equal("{\"Commands\":{\"initialized\":1},\"Players\":{\"p1\":\"anna-120\"},\"status\":\"open\"}", snapshot.GetRawJsonValue());
        // The Text of a map is its JSON, whereas a string's Text is the bare string.
        Assert.Equal(snapshot.GetRawJsonValue(), snapshot.Text);
        device.Run(room.Child("status").RemoveValueAsync());
        Assert.False(device.Run(room.Child("status").GetValueAsync()).Exists);
        // Three children less the removed status leaves Commands and Players.
        Assert.Equal(2, device.Run(room.GetValueAsync()).ChildrenCount);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void Child_added_gives_existing_children_in_key_order_then_each_new_child_once(string backend)
    {
        // Writing and watching on separate devices makes each event pass through the database
        // rather than stay within one client.
        var (watcher, writer) = Devices(backend);
        var commands = writer.Root.Child("Rooms/r1/Commands");
        writer.Run(commands.SetValueAsync(new Dictionary<string, object> { ["initialized"] = 1, ["10"] = "b", ["2"] = "a" }));
        var seen = new List<(string? Key, string? Text)>();

        watcher.Root.Child("Rooms/r1/Commands").ChildAdded += (_, e) => seen.Add((e.Snapshot.Key, e.Snapshot.Text));
        // Waits for the three existing children before anything is pushed, so the first three
        // entries are the initial ones.
        watcher.WaitFor(() => seen.Count == 3);
        // ToList fixes the twenty keys now; a lazy sequence would push new keys each time it was
        // enumerated. The keys increase, so creation order is also key order.
        var pushed = Enumerable.Range(0, 20).Select(i => (commands.Push(), $"p-emote-{i}")).ToList();
        foreach (var (place, command) in pushed)
            writer.Run(place.SetValueAsync(command));
        // A change inside a known child is no new child.
        writer.Run(commands.Child("2").SetValueAsync("changed"));
        // 3 existing children and 20 pushed ones; the change to "2" must add nothing.
        watcher.WaitFor(() => seen.Count == 23);

        Assert.Equal([("2", "a"), ("10", "b"), ("initialized", "1")], seen.Take(3));
        Assert.Equal(pushed.Select(p => ((string?)p.Item1.Key, (string?)p.Item2)), seen.Skip(3));
        // Shows that the subscription still delivers after the change: 23 entries become 24.
        writer.Run(commands.Push().SetValueAsync("last"));
        watcher.WaitFor(() => seen.Count == 24);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void Nothing_reaches_a_handler_after_it_is_removed(string backend)
    {
        var (watcher, writer) = Devices(backend);
        var players = watcher.Root.Child("Rooms/r1/Players");
        var removed = new List<string?>();
        var kept = new List<string?>();
        // Kept in a variable because removal needs an equal delegate, and a second lambda would
        // not be one.
        EventHandler<ChildChangedEventArgs> onRemoved = (_, e) => removed.Add(e.Snapshot.Key);
        players.ChildAdded += onRemoved;
        watcher.Root.Child("Rooms/r1/Players").ChildAdded += (_, e) => kept.Add(e.Snapshot.Key);
        writer.Run(writer.Root.Child("Rooms/r1/Players/p1").SetValueAsync("anna-1"));
        watcher.WaitFor(() => removed.Count == 1 && kept.Count == 1);

        // Another reference to the same place ends the subscription as well.
        watcher.Root.Child("Rooms").Child("r1/Players").ChildAdded -= onRemoved;
        writer.Run(writer.Root.Child("Rooms/r1/Players/p2").SetValueAsync("bert-2"));
        // The second handler serves as the signal: once it has seen p2, the event has been
        // delivered, and the removed handler would have had its turn.
        watcher.WaitFor(() => kept.Count == 2);

        Assert.Equal(["p1"], removed);
        Assert.Equal(["p1", "p2"], kept);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void Child_added_follows_writes_made_above_the_list(string backend)
    {
        var (watcher, writer) = Devices(backend);
        var seen = new List<string?>();
        watcher.Root.Child("Rooms/r1/Players").ChildAdded += (_, e) => seen.Add(e.Snapshot.Key);
        var room = writer.Root.Child("Rooms/r1");
        // A stream reports what is there when it starts, not what came and went before: the writes wait until it runs.
        writer.Run(room.Child("Players/p0").SetValueAsync("cleo-0"));
        watcher.WaitFor(() => seen.Count == 1);

        // Replaces the whole room, so p0 disappears with the old Players map and p1 arrives as
        // new.
        writer.Run(room.SetValueAsync(new Dictionary<string, object>
        {
            ["status"] = "open",
            ["Players"] = new Dictionary<string, object> { ["p1"] = "anna-1" },
        }));
        // The update is made at the room but reaches into the list through a path.
        writer.Run(room.UpdateChildrenAsync(new Dictionary<string, object?> { ["Players/p2"] = "bert-2", ["status"] = "closed" }));
        writer.Run(room.RemoveValueAsync());
        writer.Run(room.Child("Players/p1").SetValueAsync("anna-1"));
        // p0, then p1 from the replaced room, p2 from the update, and p1 again after the removal.
        watcher.WaitFor(() => seen.Count == 4);

        // Removing the room and writing p1 again is a new child, as hosted databases report it.
        Assert.Equal(["p0", "p1", "p2", "p1"], seen);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void The_status_query_gives_open_rooms_only_oldest_first(string backend)
    {
        var (device, _) = Devices(backend);
        var rooms = device.Root.Child("Rooms");
        // The open rooms are at 1, 3 and 4. Pushed keys increase, so key order among equal
        // statuses is the order of creation.
        string[] statuses = ["closed", "open", "closed", "open", "open", "closed"];
        var keys = new List<string>();
        foreach (string status in statuses)
        {
            var room = rooms.Push();
            keys.Add(room.Key!);
            device.Run(room.SetValueAsync(new Dictionary<string, object> { ["status"] = status, ["Commands"] = new Dictionary<string, object> { ["initialized"] = 1 } }));
        }
        // A room without a status must not match the query or disturb its order.
        device.Run(rooms.Child("no-status").SetValueAsync(new Dictionary<string, object> { ["Players"] = new Dictionary<string, object> { ["p"] = "x-1" } }));

        var first = device.Run(rooms.OrderByChild("status").EqualTo("open").LimitToFirst(1).GetValueAsync());
        var two = device.Run(rooms.OrderByChild("status").EqualTo("open").LimitToFirst(2).GetValueAsync());
        // A limit above the number of matches returns just the matches.
        var all = device.Run(rooms.OrderByChild("status").EqualTo("open").LimitToFirst(100).GetValueAsync());
        var none = device.Run(rooms.OrderByChild("status").EqualTo("playing").LimitToFirst(1).GetValueAsync());

        Assert.Equal([keys[1]], first.Children.Select(room => room.Key));
        Assert.Equal([keys[1], keys[3]], two.Children.Select(room => room.Key));
        Assert.Equal([keys[1], keys[3], keys[4]], all.Children.Select(room => room.Key));
        // The query returns whole rooms, not only the child it compares.
        Assert.All(all.Children, room => Assert.Equal("1", room.Child("Commands/initialized").Text));
        // No match gives a snapshot that does not exist rather than an error.
        Assert.False(none.Exists);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void Results_and_notifications_arrive_on_the_draining_thread(string backend)
    {
        var (device, _) = Devices(backend);
        int drainingThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        device.Root.Child("Rooms/r1/Commands").ChildAdded += (_, _) => threads.Add(Environment.CurrentManagedThreadId);

        var write = device.Root.Child("Rooms/r1/Commands/c1").SetValueAsync("x");
        // A synchronous continuation runs on the thread that completes the write, so the recorded
        // id shows where results are delivered.
        var continued = write.ContinueWith(_ => threads.Add(Environment.CurrentManagedThreadId), TaskContinuationOptions.ExecuteSynchronously);
        // Nothing has been drained yet, so the write cannot have completed, even in memory.
        Assert.False(write.IsCompleted);
        device.Run(continued);
        // One entry from the event and one from the continuation, in either order.
        device.WaitFor(() => threads.Count == 2);

        Assert.All(threads, thread => Assert.Equal(drainingThread, thread));
    }

    /// <summary>
    /// Runs after each test, while the server lives on until the class is done.
    /// </summary>
    public void Dispose()
    {
        foreach (var device in _devices)
            device.Dispose();
    }

    /// <summary>Two devices on one database: a shared in-memory one, or the server under a root of this test.</summary>
    private (Device, Device) Devices(string backend)
    {
        Device a, b;
        if (backend == "memory")
        {
            // The shared database object is what connects the two devices.
            var database = new MemoryDatabase();
            (a, b) = (Device.Memory(database), Device.Memory(database));
        }
        else
        {
            // The tests reuse paths such as "Rooms/r1" on one server, so a random root keeps their
            // data apart. Both devices must get the same root to see each other's writes.
            string root = "t" + Guid.NewGuid().ToString("N");
            (a, b) = (Device.Http(server.Address, root), Device.Http(server.Address, root));
        }
        _devices.Add(a);
        _devices.Add(b);
        return (a, b);
    }
}
