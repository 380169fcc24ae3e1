/*
 * Builds the match once without a window, steps it for two simulated seconds, and freezes what it
 * shows into arrays of renderers, matrices and meshes, a camera view and a set of lights. Run then
 * opens the window and redraws that snapshot until the time is up or the window is closed; the
 * world is not stepped again. WindowFrameRate reads the two printed lines back with regular
 * expressions, so their wording must stay in step with those.
 */
using System.Diagnostics;
using System.Globalization;
using LastShell.Desktop.App;
using LastShell.Desktop.Cli;
using LastShell.Desktop.Platform;
using LastShell.Desktop.Rendering;
using LastShell.Engine.Audio;
using LastShell.Engine.Core;
using LastShell.Engine.Rendering;
using Raylib_cs;

namespace LastShell.Bench.Window;

/// <summary>
/// The anchor of the window's frame rate: a plain Raylib loop, uncapped, drawing the meshes of a match against the
/// computer where the match shows them, with the game's lighting shader and lights, and nothing else (no widgets,
/// no outlines, no game logic). Run under Xvfb by <see cref="WindowFrameRate"/>; prints the lines the game prints.
/// </summary>
public static class BareLoop
{
    private const double SettleSeconds = 2;

    public static int Run(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 20;
        var building = Stopwatch.StartNew();
        var profile = Directory.CreateTempSubdirectory("lastshell-bare-loop-").FullName;
        var options = new PlayOptions(profile, Seed: 1, Scene: "Game", ScreenshotPath: null, AfterSeconds: null, Headless: true, Presses: [], Autoplay: false);
        var session = GameSession.Create(options, profile, SceneCatalog.Default, new SilentAudioBackend(GameSession.RealTimeNow), DesktopDevices.Headless());
        session.Start();
        var world = session.World;
        // This makes 2 x 60 = 120 fixed steps, run as fast as the machine allows, so the match
        // reaches the same simulated time on slow and fast machines.
        for (int i = 0; i < SettleSeconds * 60; i++) world.Step(1.0 / 60);
        var scene = new SceneContents();
        scene.Gather(world);
        var camera = world.FindObjectOfType<Camera>()!;
        var lights = new SceneLights();
        lights.Gather(scene, camera.Transform.Position);
        // One index ties renderers, matrices and drawn together, and it is also the draw order:
        // opaque before transparent, so that see-through surfaces blend over what lies behind
        // them.
        var renderers = scene.Opaque.Concat(scene.Transparent).ToArray();
        var matrices = renderers.Select(r => SceneSpace.ToRender(r.Transform.LocalToWorld)).ToArray();
        var t = camera.Transform;
        var view = new Camera3D(SceneSpace.ToRender(t.Position), SceneSpace.ToRender(t.Position + t.Forward), SceneSpace.ToRender(t.Up),
            camera.FieldOfView, CameraProjection.Perspective);
        double buildSeconds = building.Elapsed.TotalSeconds;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare loop");
        // Created after InitWindow because Raylib needs the window's graphics context to load
        // shaders and meshes.
        var shader = new LitShader();
        var meshes = new MeshLibrary();
        var drawn = renderers.Select(meshes.For).ToArray();
        var clock = Stopwatch.StartNew();
        // Taken once the shader and meshes are ready, so the CPU figure covers the drawing loop
        // and not the setup.
        var cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
        long frames = 0;
        while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(camera.Background.ToRaylib());
            Raylib.BeginMode3D(view);
            shader.SetLights(lights.Ambient, view.Position, lights.Positions, lights.Colors, lights.Ranges);
            for (int i = 0; i < renderers.Length; i++)
            {
                shader.SetSurface(renderers[i].Material.Color.ToRaylib(), renderers[i].Material.Emission, SurfaceKind.Lit);
                Raylib.DrawMesh(drawn[i], shader.Material, matrices[i]);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            // True for the first pass only, after EndDrawing has presented the frame. If the
            // process is 1.5 s old here and building took 1.1 s, the line reports 0.400 s.
            if (frames++ == 0)
            {
                // The match's world is built here only to copy its meshes; the time that took is not the loop's.
                double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds - buildSeconds;
                Console.WriteLine(FormattableString.Invariant($"first frame: {sinceStart:0.000} s after the process started"));
            }
        }
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalSeconds;
        Console.WriteLine(FormattableString.Invariant($"frames: {frames} drawn in {clock.Elapsed.TotalSeconds:0.000} s, {cpu:0.00} CPU s, {renderers.Length} meshes"));
        // Meshes and shader go before CloseWindow, while the graphics context that holds them
        // still exists.
        meshes.Dispose();
        shader.Dispose();
        Raylib.CloseWindow();
        world.RaiseQuit();
        Directory.Delete(profile, recursive: true);
        return 0;
    }
}
