/*
 * Drives a RealtimeClient from a test without a real main thread. The client posts its callbacks
 * to Dispatcher, and they run when Run or WaitFor drains that queue, so a test that merely awaits
 * would leave them waiting there.
 */
using LastShell.Realtime;
using LastShell.Realtime.Http;
using LastShell.Realtime.Memory;

namespace LastShell.RealtimeServer.Tests;

/// <summary>One game's client with its own main-thread queue, which the test drains as frames would.</summary>
internal sealed class Device : IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Dispatcher is set by its initializer before this body runs, so connect can already use it.
    /// An empty root selects the whole database.
    /// </summary>
    private Device(Func<ManualDispatcher, RealtimeClient> connect, string root)
    {
        Client = connect(Dispatcher);
        Root = root.Length == 0 ? Client.RootReference : Client.Child(root);
    }

    public ManualDispatcher Dispatcher { get; } = new();

    public RealtimeClient Client { get; }

    /// <summary>The part of the tree this test owns.</summary>
    public DatabaseReference Root { get; }

    public static Device Memory(MemoryDatabase database) => new(dispatcher => RealtimeClient.Create(database, dispatcher.Post), "");

    public static Device Http(Uri address, string root, string? token = null, HttpBackendOptions? options = null) =>
        new(dispatcher => RealtimeClient.Create(address, token, dispatcher.Post, options), root);

    /// <summary>
    /// Drains until the task has completed, then GetResult rethrows a failure as its own exception
    /// type.
    /// </summary>
    public T Run<T>(Task<T> task)
    {
        WaitFor(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    public void Run(Task task)
    {
        WaitFor(() => task.IsCompleted);
        task.GetAwaiter().GetResult();
    }

    public void WaitFor(Func<bool> condition) =>
        Assert.True(Dispatcher.DrainUntil(condition, Timeout), "timed out waiting");

    public void Dispose() => Client.Dispose();
}
