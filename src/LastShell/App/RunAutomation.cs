using System.Diagnostics;
using System.Runtime.CompilerServices;
using LastShell.Desktop.Cli;
using LastShell.Engine.Core;
using LastShell.Engine.Logging;
using LastShell.Engine.Physics;
using LastShell.Engine.Ui;
using LastShell.Game.items;
using LastShell.Game.match;
using LastShell.Game.scenes;
using LastShell.Simulation.Bot;

namespace LastShell.Desktop.App;

/// <summary>
/// Steps a run's world and does what the run does on its own, so that its screens can be reached without a mouse:
/// the presses of --press at their moments, and with --autoplay the player's side of a match against the computer,
/// on a clock of fixed frames that runs as fast as the machine allows, so a whole match passes in a few seconds.
/// </summary>
public sealed class RunAutomation
{
    public const double FrameSeconds = 1.0 / 60;

    private readonly Queue<ScheduledPress> _presses;
    private readonly Queue<(Key Key, double AtSeconds)> _keys;
    private readonly bool _autoplay;

    private RunAutomation(IEnumerable<ScheduledPress> presses, IEnumerable<(Key, double AtSeconds)> keys, bool autoplay)
    {
        _presses = new Queue<ScheduledPress>(presses.OrderBy(p => p.AtSeconds));
        _keys = new Queue<(Key, double)>(keys.OrderBy(k => k.AtSeconds));
        _autoplay = autoplay;
    }

    public static RunAutomation From(PlayOptions options) => new(options.ScheduledPresses(), options.ScheduledKeys(), options.Autoplay);

    /// <summary>
    /// Whether the world is stepped ahead of the wall clock, in fixed frames (see <see cref="StepFast"/>); never in
    /// an online match, which waits on a real network.
    /// </summary>
    public bool Fast => _autoplay && !IsOnlineMatch;

    private static bool IsOnlineMatch => World.Current?.ActiveSceneName == GameScene.Name && !Info.LoadBotScene;

    /// <summary>One step of the world, with what is due by its start.</summary>
    public void Step(World world, double realDelta)
    {
        BeforeStep(world);
        world.Step(realDelta);
    }

    /// <summary>Fixed frames until the wall-clock budget is spent, the world's real time reaches <paramref name="until"/> or it quits.</summary>
    public void StepFast(World world, TimeSpan budget, double? until)
    {
        long end = Stopwatch.GetTimestamp() + (long)(budget.TotalSeconds * Stopwatch.Frequency);
        do Step(world, FrameSeconds);
        while (Stopwatch.GetTimestamp() < end && !world.QuitRequested && !(world.RealTime >= until));
    }

    private void BeforeStep(World world)
    {
        while (_presses.TryPeek(out var next) && world.RealTime >= next.AtSeconds)
            Press(world, _presses.Dequeue().ObjectName);
        while (_keys.TryPeek(out var key) && world.RealTime >= key.AtSeconds)
        {
            world.Ui.PressKey(_keys.Dequeue().Key);
            Log.Info($"key {key.Key}");
        }
        if (_autoplay) EnsureAutoPlayer(world);
    }

    // Apart, so that a run without --autoplay never loads the simulation's assembly for its type.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void EnsureAutoPlayer(World world)
    {
        if (world.FindObjectOfType<GameManager>() is not null && world.FindObjectOfType<AutoPlayer>() is null)
            new GameObject("Auto player").AddComponent<AutoPlayer>();
    }

    // A widget through the pointer, as a mouse would: whatever lies on top at that point takes the press.
    // A scene object is touched on its collider, as a tap that picked it would.
    private static void Press(World world, string name)
    {
        var target = world.FindObject(name);
        if (target?.GetComponent<Widget>() is { } widget)
        {
            var centre = widget.CanvasRect.Center;
            world.Ui.PointerMove(centre);
            world.Ui.PointerDown(centre);
            world.Ui.PointerUp(centre);
            Log.Info($"press {name} at {centre.X:0},{centre.Y:0}");
        }
        else if (target?.GetComponent<Collider>() is not null)
        {
            world.Ui.TouchObject(target);
            Log.Info($"press {name}: touched");
        }
        else Log.Warning($"press: no active widget or collider named {name}");
    }
}
