/*
 * Times GameHost.Step in an empty world and in a busy one and prints wall time per frame and
 * frames per CPU second. Measure builds a new host for each case, lets a setup delegate fill it,
 * runs untimed frames and then the timed ones. Populate is the busy setup, and its Worker
 * component renews the tweens from its own Update, so that load lasts through the whole run.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Routines;
using LastShell.Engine.Tweens;

namespace LastShell.Bench.Engine;

/// <summary>Microseconds per headless frame: an empty world, and a busy one.</summary>
public static class FrameLoopBenchmark
{
    public static void Run()
    {
        Measure("empty scene", _ => { });
        Measure("500 objects each with an updating component, 200 tweens, 200 waiting routines, 50 delayed calls", Populate);
    }

    private static void Populate(GameHost host)
    {
        var objects = new List<GameObject>();
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject($"o{i}");
            go.AddComponent<Spinner>();
            objects.Add(go);
        }
        var worker = objects[0].AddComponent<Worker>();
        for (int i = 0; i < 200; i++) worker.StartCoroutine(Worker.Wait());
        for (int i = 0; i < 50; i++) worker.Invoke(nameof(Worker.Never), 1e9f);
        // The list must be filled before Restart walks it. Skip(1) leaves out o0, which carries
        // the Worker, so o1 to o200 are tweened.
        worker.Tweened = objects.Skip(1).Take(200).ToList();
        worker.Restart();
    }

    private static void Measure(string label, Action<GameHost> setup)
    {
        using var host = new GameHost();
        setup(host);
        for (int i = 0; i < 600; i++) host.Step();
        const int frames = 20_000;
        // Processor time covers all threads of the process, so the second figure need not be the
        // inverse of the wall time per frame.
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.Step();
        watch.Stop();
        var cpuUsed = Process.GetCurrentProcess().TotalProcessorTime - cpu;
        double usPerFrame = watch.Elapsed.TotalMicroseconds / frames;
        Console.WriteLine($"frame loop, {label}: {usPerFrame:F2} µs per frame, {frames / cpuUsed.TotalSeconds:N0} frames per CPU second");
    }

    /// <summary>What most of a scene's components do each frame: read the clock and move their object a little.</summary>
    private sealed class Spinner : Component
    {
        protected override void Update() => Transform.LocalPosition += new Vector3(0, Time.DeltaTime * 0.001f, 0);
    }

    private sealed class Worker : Component
    {
        public List<GameObject> Tweened = new();
        private int _round;

        public static IEnumerator Wait()
        {
            yield return new WaitForSeconds(1e9f);
        }

        public void Never() { }

        /// <summary>Keeps 200 tweens running: each lasts 2 s and is renewed when it ends.</summary>
        public void Restart()
        {
            _round++;
            // The target alternates, x = 5 in round 1, 0 in round 2, 5 in round 3, so each renewal
            // has a distance to cover.
            foreach (var go in Tweened) Tween.Move(go, new Vector3(_round % 2 * 5, 0, 0), 2f).SetEase(Ease.InOut);
        }

        protected override void Update()
        {
            if (World.Tweens.Count == 0) Restart();
        }
    }
}
