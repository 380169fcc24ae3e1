using System.Diagnostics;
using LastShell.Desktop.App;
using LastShell.Desktop.Audio;
using LastShell.Desktop.Cli;
using LastShell.Desktop.Platform;
using LastShell.Desktop.Rendering;
using LastShell.Desktop.Widgets;
using LastShell.Engine.Audio;
using LastShell.Engine.Core;
using LastShell.Engine.Logging;
using LastShell.Game.ui;
using Raylib_cs;

namespace LastShell.Desktop.Window;

/// <summary>The game in a desktop window: real time from a stopwatch, input in, the scene and the widgets out.</summary>
public sealed class GameWindow : IDisposable
{
    public const int InitialWidth = 1280;
    public const int InitialHeight = 720;

    /// <summary>The longest step one frame may take, so a stall does not make the game jump.</summary>
    public const double MaxFrameSeconds = 0.1;

    /// <summary>Wall-clock time a frame spends stepping the world ahead on a fast clock, before it draws.</summary>
    private static readonly TimeSpan FastFrameBudget = TimeSpan.FromMilliseconds(25);

    private readonly World _world;
    private readonly RaylibAudioBackend? _audio;
    private readonly SceneRenderer _scene = new();
    private readonly WidgetRenderer _widgets;
    private readonly WindowInput _input = new();
    private readonly WindowPlacement _placement;

    private GameWindow(World world, RaylibAudioBackend? audio, Task<(FontAtlas? Regular, FontAtlas? Bold)> fonts)
    {
        _world = world;
        _audio = audio;
        _placement = new WindowPlacement(world.Services.Preferences);
        _widgets = new WidgetRenderer(_scene.Pictures, fonts);
    }

    public static int Run(PlayOptions options, SceneCatalog scenes, ProfileLease profile)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var fonts = Fonts.Prepare();
        // The sound device, the world and its first scene need no window and the window none of them: they are
        // made on other threads while the window opens, for a sooner first frame.
        var starting = Task.Run(() => Starting.Begin(options, profile, scenes));
        try
        {
            if (!OpenWindow(profile.WindowTitle, options.Uncapped))
            {
                starting.GetAwaiter().GetResult().Built.Wait();
                Console.Error.WriteLine($"lastshell: cannot open a window on display '{Environment.GetEnvironmentVariable("DISPLAY")}'");
                return 1;
            }
            try
            {
                var started = starting.GetAwaiter().GetResult();
                using var window = new GameWindow(started.Session.World, started.Audio as RaylibAudioBackend, fonts);
                started.Built.GetAwaiter().GetResult();
                // After the build, which may write the preferences this reads.
                window._placement.Restore();
                return window.Loop(options);
            }
            finally
            {
                Raylib.CloseWindow();
            }
        }
        finally
        {
            // Once the start is over, whichever way it went, the sound device is closed on this thread.
            ((IAsyncResult)starting).AsyncWaitHandle.WaitOne();
            if (starting.IsCompletedSuccessfully && starting.Result.Audio is IDisposable audio) audio.Dispose();
        }
    }

    /// <summary>What the window's thread needs of the start: the sound device, the world, and the first scene being built.</summary>
    private sealed record Starting(IAudioBackend Audio, GameSession Session, Task Built)
    {
        public static Starting Begin(PlayOptions options, ProfileLease profile, SceneCatalog scenes)
        {
            var audio = RaylibAudioBackend.Open(GameSession.RealTimeNow);
            // Synthesizing the sounds takes a few tenths of a second: it runs beside the making of the world.
            var sounds = audio is RaylibAudioBackend ? Task.Run(SoundSynth.CreateForPlaying) : null;
            var session = GameSession.Create(options, profile.Directory, scenes, audio, DesktopDevices.Window());
            var built = Task.Run(() =>
            {
                // The first scene's audio manager takes its table from the library.
                if (sounds is not null) SoundLibrary.Use(sounds.GetAwaiter().GetResult());
                session.Start();
            });
            return new Starting(audio, session, built);
        }
    }

    private static bool OpenWindow(string title, bool uncapped)
    {
        var flags = uncapped ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        // On a GPU multisampling is nearly free; in software GL it costs four times the framebuffer in our memory, and much CPU.
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") != "1") flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(InitialWidth, InitialHeight, title);
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetWindowMinSize(320, 180);
        // Escape belongs to the game, not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        return true;
    }

    private int Loop(PlayOptions options)
    {
        var automation = RunAutomation.From(options);
        var clock = Stopwatch.StartNew();
        var cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
        long allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        double last = 0;
        bool minimized = false;
        int frameRate = -1;
        int exitCode = 0;
        long framesDrawn = 0;
        while (!Raylib.WindowShouldClose())
        {
            if (Raylib.IsWindowMinimized() != minimized)
            {
                minimized = !minimized;
                _world.RaisePause(minimized);
            }
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _input.Poll(_world, box);
            _placement.Update(_input.FullScreenPressed);

            double now = clock.Elapsed.TotalSeconds;
            if (automation.Fast) automation.StepFast(_world, FastFrameBudget, options.AfterSeconds);
            else automation.Step(_world, Math.Min(now - last, MaxFrameSeconds));
            last = now;
            _audio?.Update();
            if (_world.QuitRequested) break;
            if (_world.TargetFrameRate != frameRate)
            {
                frameRate = _world.TargetFrameRate;
                Raylib.SetTargetFPS(options.Uncapped ? 0 : frameRate > 0 ? frameRate : 60);
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            _scene.Draw(_world, box);
            _scene.DrawPendingPictures();
            _widgets.Draw(_world, box);
            bool done = options.AfterSeconds is { } after && _world.RealTime >= after;
            if (done && options.ScreenshotPath is { } path) exitCode = SaveScreenshot(path);
            Raylib.EndDrawing();
            // The window benchmark reads this line for the time to the first picture.
            if (framesDrawn++ == 0)
            {
                Log.Info(FormattableString.Invariant($"first frame: {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:0.000} s after the process started"));
                NativeHeap.HandBackStartUpPages();
            }
            if (done) break;
        }
        _placement.Save();
        // The window benchmark reads this line for the frame rate.
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalSeconds;
        double allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart) / (double)Math.Max(1, framesDrawn);
        Log.Info(FormattableString.Invariant($"frames: {framesDrawn} drawn in {clock.Elapsed.TotalSeconds:0.000} s, {cpu:0.00} CPU s, {allocated:0} B allocated a frame"));
        _world.RaiseQuit();
        return exitCode;
    }

    private static int SaveScreenshot(string path)
    {
        if (Screenshot.Save(path))
        {
            Log.Info($"screenshot saved to {path}");
            return 0;
        }
        Console.Error.WriteLine($"lastshell: could not write the screenshot {path}");
        return 1;
    }

    public void Dispose()
    {
        _widgets.Dispose();
        _scene.Dispose();
    }
}
