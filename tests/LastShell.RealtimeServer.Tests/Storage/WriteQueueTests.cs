/*
 * Runs the write queue against a real store and stream hub, without a server around them. A write
 * goes through QueueAsync, which hands back a queued write, and then StoredAsync, which ends once
 * it is stored; WriteAsync does both in one call. A root subscriber shows what was streamed, and
 * reading or reopening the store shows what was kept. Complete closes the queue and has to come
 * before the store is disposed.
 */
using System.Text.Json;
using System.Threading.Channels;
using LastShell.Realtime.Keys;
using LastShell.RealtimeServer.Storage;
using LastShell.RealtimeServer.Streams;
using LastShell.RealtimeServer.Writes;
using Microsoft.Extensions.Logging.Abstractions;

namespace LastShell.RealtimeServer.Tests.Storage;

/// <summary>
/// The commit is taken by whichever request finds none under way, or by the writer thread: writes racing for it
/// must each be stored and streamed once, in one order, and none may be left waiting.
/// </summary>
public sealed class WriteQueueTests : IDisposable
{
    /// <summary>
    /// Limits the waits, so that a write left waiting fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    private readonly string _data = TestServer.NewDataDirectory();

    [Fact]
    public async Task Writes_racing_from_many_threads_are_each_stored_and_streamed_once_in_sequence_and_none_is_left_waiting()
    {
        const int writers = 16, each = 100;
        using var store = NodeStore.Open(_data, long.MaxValue, NullLogger.Instance);
        using var hub = new StreamHub(TimeSpan.FromMinutes(10));
        // Nothing reads this stream until the writers are done, so it needs room for all 1,600
        // events; otherwise it could be dropped for falling behind.
        var stream = new StreamSubscriber(DbPath.Root, writers * each + 1, long.MaxValue, new StreamBudget(long.MaxValue));
        hub.Add(stream);
        var queue = new WriteQueue(store, hub, NullLogger.Instance, store.LastSequence);
        using var start = new Barrier(writers);

        await Task.WhenAll(Enumerable.Range(0, writers).Select(writer => Task.Run(async () =>
        {
            // Holds the writers back until all 16 have a thread, so that their first writes race.
            start.SignalAndWait();
            for (int i = 0; i < each; i++)
                await (await queue.QueueAsync(Put($"w{writer}/c{i}", i), null, default)).StoredAsync();
        }))).WaitAsync(Bound);
        queue.Complete();

        var sequences = new List<long>();
        while (stream.TryTake(out var item))
            sequences.Add(item.Sequence);
        // The data directory is new, so sequences run from 1 to 1,600. A gap, a repeat or a swap
        // makes the lists differ.
        Assert.Equal(Enumerable.Range(1, writers * each).Select(n => (long)n), sequences);
        var stored = JsonDocument.Parse(StreamEvents.Render(store.Read(DbPath.Root).WriteTo)).RootElement;
        // Sorting the values leaves the order of the children out of it: a writer's values must be
        // 0 to 99, once each.
        Assert.All(Enumerable.Range(0, writers), writer =>
            Assert.Equal(Enumerable.Range(0, each), stored.GetProperty($"w{writer}").EnumerateObject().Select(child => child.Value.GetInt32()).Order()));
    }

    [Fact]
    public async Task Closing_while_writes_are_in_flight_stores_every_queued_write_and_commits_nothing_after()
    {
        var acknowledged = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Not in a using, because the store has to be closed halfway, before the same directory is
        // opened again.
        var store = NodeStore.Open(_data, long.MaxValue, NullLogger.Instance);
        using (var hub = new StreamHub(TimeSpan.FromMinutes(10)))
        {
            var queue = new WriteQueue(store, hub, NullLogger.Instance, store.LastSequence);
            var writers = Enumerable.Range(0, 8).Select(writer => Task.Run(async () =>
            {
                // Has no end of its own: the writer stops when QueueAsync throws because the queue
                // was closed.
                for (int i = 0; ; i++)
                {
                    WriteQueue.QueuedWrite queued;
                    try
                    {
                        queued = await queue.QueueAsync(Put($"w{writer}/c{i}", i), null, default);
                    }
                    catch (ChannelClosedException)
                    {
                        return;
                    }
                    // Stands outside the try, so a queued write that fails to be stored fails the
                    // test through Task.WhenAll.
                    await queued.StoredAsync();
                    acknowledged.Add($"w{writer}/c{i}");
                }
            })).ToArray();
            // Waits for 300 stored writes, so that the close meets writers in full flow.
            while (acknowledged.Count < 300)
                await Task.Delay(1);
            // Queued but not yet waited for, as a write judged by the rules is between its queuing and its wait.
            var unwaited = new List<WriteQueue.QueuedWrite>();
            for (int i = 0; i < 50; i++)
                unwaited.Add(await queue.QueueAsync(Put($"unwaited/c{i}", i), null, default));

            // Complete is a synchronous call; on a pool thread its wait can be bounded.
            await Task.Run(queue.Complete).WaitAsync(Bound);
            // Disposed at once: a commit after Complete would fail on the closed journal or be lost.
            store.Dispose();
            await Task.WhenAll(writers).WaitAsync(Bound);
            foreach (var queued in unwaited)
            {
                await queued.StoredAsync().AsTask().WaitAsync(Bound);
                acknowledged.Add(queued.Write.Path.ToString());
            }
        }

        using var reopened = NodeStore.Open(_data, long.MaxValue, NullLogger.Instance);
        // The value is the number after "/c": the path "w3/c17" must read back as 17.
        Assert.All(acknowledged, path => Assert.Equal(path[(path.IndexOf("/c", StringComparison.Ordinal) + 2)..],
            System.Text.Encoding.UTF8.GetString(StreamEvents.Render(reopened.Read(DbPath.Parse(path)).WriteTo))));
        // Each write takes one sequence number, so an equal count means that no write was stored
        // without its writer being told.
        Assert.Equal(acknowledged.Count, reopened.LastSequence);
    }

    [Fact]
    public async Task A_write_from_a_thread_outside_the_pool_is_synced_by_the_writer_and_one_from_the_pool_on_its_own_thread()
    {
        using var store = NodeStore.Open(_data, long.MaxValue, NullLogger.Instance);
        using var hub = new StreamHub(TimeSpan.FromMinutes(10));
        var stream = new StreamSubscriber(DbPath.Root, 16, long.MaxValue, new StreamBudget(long.MaxValue));
        hub.Add(stream);
        var queue = new WriteQueue(store, hub, NullLogger.Instance, store.LastSequence);

        // The stream's send runs on the thread that committed the write, so its wake tells which thread that was.
        async Task<(string? Committer, bool OnPool)> CommittedOnAsync(Func<Task> write)
        {
            // Starts waiting before the write is made. With an event already there, the wait could
            // end at once on the test's own thread and say nothing about the committer.
            var woken = WokenOnAsync(stream);
            await write().WaitAsync(Bound);
            var committer = await woken.WaitAsync(Bound);
            // Empties the stream, so that the next call has to wait for its own event.
            Assert.True(stream.TryTake(out _));
            return committer;
        }

        var fromPool = await CommittedOnAsync(() => Task.Run(() => queue.WriteAsync(Put("pool", 1), default).AsTask()));
        Task? outsideWrite = null;
        var fromOutside = await CommittedOnAsync(() =>
        {
            // Stands for a socket's event thread: it queues the write and is free again at once.
            var events = new Thread(() => outsideWrite = queue.WriteAsync(Put("events", 2), default).AsTask()) { Name = "socket events" };
            events.Start();
            // Join ends after the thread has set outsideWrite, so the return below finds a task
            // there.
            events.Join();
            return outsideWrite!;
        });
        queue.Complete();

        Assert.True(fromPool.OnPool);
        Assert.Equal(("realtime writer", false), fromOutside);
    }

    private static async Task<(string? Committer, bool OnPool)> WokenOnAsync(StreamSubscriber stream)
    {
        // Without ConfigureAwait(false) the rest could be posted to the test's synchronization
        // context, and the thread read below would not be the one that woke the stream.
        Assert.True(await stream.WaitAsync(default).ConfigureAwait(false));
        return (Thread.CurrentThread.Name, Thread.CurrentThread.IsThreadPoolThread);
    }

    /// <summary>
    /// xUnit makes a new instance for each test, so this removes the directory of one test.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    private static StoredWrite Put(string path, int value)
    {
        using var body = JsonDocument.Parse(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return WriteBuilder.Put(DbPath.Parse(path), body.RootElement, out _)!;
    }
}
