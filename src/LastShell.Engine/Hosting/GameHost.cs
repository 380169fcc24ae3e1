using LastShell.Engine.Audio;
using LastShell.Engine.Core;
using LastShell.Engine.Logging;
using LastShell.Engine.Preferences;
using LastShell.Engine.Ui;

namespace LastShell.Engine.Hosting;

/// <summary>Runs scenes headless on a fixed-step simulated clock, as fast as the CPU allows.</summary>
public sealed class GameHost : IDisposable
{
    private readonly HostOptions _options;
    private readonly List<LogMessage> _logs = new();
    private Exception? _frameException;

    public GameHost(HostOptions? options = null)
    {
        _options = options ?? new HostOptions();
        Devices = new TestDevices();
        var services = new WorldServices(
            _options.Preferences ?? new MemoryPreferencesStore(),
            _options.Random ?? new SeededRandom(_options.Seed),
            _options.Devices ?? Devices.Services,
            _options.Audio ?? new SilentAudioBackend(() => World!.RealTime));
        World = new World(services);
        World.Current = World;
        Log.MessageReceived += OnLog;
        _options.Scenes?.Invoke(World);
    }

    public World World { get; }

    /// <summary>The recording device doubles, used unless the options gave other services.</summary>
    public TestDevices Devices { get; }

    public IReadOnlyList<LogMessage> Logs => _logs;

    public double FrameSeconds => _options.FrameSeconds;

    public void LoadScene(string name) => World.LoadScene(name);

    /// <summary>One frame of <see cref="HostOptions.FrameSeconds"/> real time; game time follows the time scale.</summary>
    public void Step()
    {
        World.Current = World;
        World.Step(_options.FrameSeconds);
        if (_frameException is { } e)
        {
            _frameException = null;
            throw new InvalidOperationException("a component threw during the frame", e);
        }
    }

    public void RunFor(double seconds)
    {
        long frames = (long)Math.Round(seconds / _options.FrameSeconds);
        for (long i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until the condition holds (tested before each frame) or the time runs out; says whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        long frames = (long)Math.Ceiling(maxSeconds / _options.FrameSeconds);
        for (long i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public T? Find<T>() where T : class => World.FindObjectOfType<T>(includeInactive: true);

    /// <summary>A touch on the object's collider, delivered in the input phase of one frame that is then run.</summary>
    public void Touch(GameObject target)
    {
        World.Ui.TouchObject(target);
        Step();
    }

    /// <summary>A press and release on the button, delivered in one frame that is then run.</summary>
    public void Click(Button button)
    {
        World.Ui.ClickObject(button.GameObject);
        Step();
    }

    public bool Logged(string text) => _logs.Exists(m => m.Text == text);

    private void OnLog(LogMessage message)
    {
        _logs.Add(message);
        if (message.Kind == LogKind.Exception && _options.RethrowExceptions)
            _frameException ??= new Exception(message.Text + Environment.NewLine + message.StackTrace);
    }

    /// <summary>Destroys every object, so components let go of process-wide events, then leaves the world.</summary>
    public void Dispose()
    {
        var previous = World.Current;
        World.Current = World;
        foreach (var obj in World.Objects.ToArray())
            if (!obj.IsDestroyed && obj.Transform.Parent is null) GameObject.Destroy(obj);
        Log.MessageReceived -= OnLog;
        World.Current = previous == World ? null : previous;
    }
}
