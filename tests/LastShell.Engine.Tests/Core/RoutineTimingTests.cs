/*
 * Checks when coroutines and delayed calls resume, counted in frames of 1/60 second. Setup makes a
 * host and a Probe, whose routines record the frame they resumed in, how often a condition was
 * tested or the order of nested steps. Tests start a routine, change the time scale, the active
 * state or the object's life, advance the host and read those fields. The caller owns the host
 * that Setup returns and disposes it.
 */
using System.Collections;
using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Routines;

namespace LastShell.Engine.Tests.Core;

public class RoutineTimingTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// -1 means not resumed yet; frame counts are never negative, so tests can wait for a value
        /// of 0 or more.
        /// </summary>
        public long ResumedFrame = -1;
        public int Tests;
        public bool Flag;
        public int DelayedCalls;
        public readonly List<string> Order = new();

        public IEnumerator WaitGame(float s)
        {
            yield return new WaitForSeconds(s);
            ResumedFrame = World.FrameCount;
        }

        public IEnumerator WaitReal(float s)
        {
            yield return new WaitForSecondsRealtime(s);
            ResumedFrame = World.FrameCount;
        }

        public IEnumerator WaitFlag()
        {
            // The condition counts its own calls, so a test can tell how many times the scheduler
            // evaluated it.
            yield return new WaitUntil(() => { Tests++; return Flag; });
            ResumedFrame = World.FrameCount;
        }

        public IEnumerator Outer()
        {
            Order.Add("outer start");
            // Yielding an enumerator runs it as a nested routine, and the outer one continues only
            // when the inner one has ended.
            yield return Inner();
            Order.Add("outer end");
        }

        private IEnumerator Inner()
        {
            Order.Add("inner start");
            yield return new WaitForSeconds(1);
            Order.Add("inner end");
        }

        public void Ping() => DelayedCalls++;
    }

    private static (GameHost Host, Probe Probe) Setup()
    {
        var host = new GameHost();
        var probe = new GameObject("probe").AddComponent<Probe>();
        return (host, probe);
    }

    [Theory]
    [InlineData(1f, 3f, 180)]
    [InlineData(0.5f, 3f, 360)]
    [InlineData(1f, 0.3f, 18)]
    public void Game_time_wait_resumes_after_its_frames_at_the_scale(float scale, float seconds, int frames)
    {
        var (host, probe) = Setup();
        using var _ = host;
        host.World.TimeScale = scale;
        probe.StartCoroutine(probe.WaitGame(seconds));
        // Frames needed are seconds / scale * 60: 3 s at scale 0.5 takes 6 real seconds, or 360
        // frames. The 20 s limit lies well beyond the longest case, and one frame either way
        // allows for rounding in the summed time.
        host.RunUntil(() => probe.ResumedFrame >= 0, 20);
        Assert.InRange(probe.ResumedFrame, frames - 1, frames + 1);
    }

    [Fact]
    public void Game_time_wait_never_resumes_at_scale_zero_but_real_time_wait_does()
    {
        var (host, probe) = Setup();
        using var _ = host;
        var other = new GameObject("other").AddComponent<Probe>();
        host.World.TimeScale = 0;
        probe.StartCoroutine(probe.WaitGame(0.1f));
        other.StartCoroutine(other.WaitReal(2f));
        host.RunFor(10);
        Assert.Equal(-1, probe.ResumedFrame);
        // Two real seconds are 120 frames whatever the scale, while the scaled wait of 0.1 s makes
        // no progress in ten seconds.
        Assert.InRange(other.ResumedFrame, 119, 121);
    }

    [Fact]
    public void Wait_until_is_tested_once_per_frame_starting_next_frame()
    {
        var (host, probe) = Setup();
        using var _ = host;
        // The flag is already true when the routine starts, so a test made at once would let it
        // finish; the count of 0 shows that none is made.
        probe.Flag = true;
        probe.StartCoroutine(probe.WaitFlag());
        Assert.Equal(0, probe.Tests);
        probe.Flag = false;
        // Ten frames with the flag false must give ten tests, and the eleventh, with the flag
        // true, resumes the routine in that same frame.
        host.RunFor(10 / 60.0);
        Assert.Equal(10, probe.Tests);
        probe.Flag = true;
        host.Step();
        Assert.Equal(11, probe.Tests);
        Assert.Equal(host.World.FrameCount, probe.ResumedFrame);
    }

    [Fact]
    public void Nested_routine_runs_its_first_step_at_once_and_hands_back()
    {
        var (host, probe) = Setup();
        using var _ = host;
        probe.StartCoroutine(probe.Outer());
        // No frame has run yet, so both entries come from StartCoroutine itself, which carries on
        // into the nested routine up to its wait.
        Assert.Equal(new[] { "outer start", "inner start" }, probe.Order);
        host.RunFor(1.1);
        Assert.Equal(new[] { "outer start", "inner start", "inner end", "outer end" }, probe.Order);
    }

    [Fact]
    public void Delayed_call_fires_once_after_its_game_time_delay_and_can_be_cancelled()
    {
        var (host, probe) = Setup();
        using var _ = host;
        probe.Invoke(nameof(Probe.Ping), 1f);
        // 59 frames fall just short of the one second delay; three more reach 62, past it even
        // with rounding.
        host.RunFor(59 / 60.0);
        Assert.Equal(0, probe.DelayedCalls);
        host.RunFor(3 / 60.0);
        Assert.Equal(1, probe.DelayedCalls);
        host.RunFor(2);
        Assert.Equal(1, probe.DelayedCalls);

        probe.Invoke(nameof(Probe.Ping), 0.5f);
        // The second call is pending but its clock stands still at scale 0, so it can be cancelled
        // before time runs again.
        host.World.TimeScale = 0;
        host.RunFor(2);
        Assert.Equal(1, probe.DelayedCalls);
        probe.CancelInvoke(nameof(Probe.Ping));
        host.World.TimeScale = 1;
        host.RunFor(2);
        Assert.Equal(1, probe.DelayedCalls);
    }

    [Fact]
    public void Destroying_ends_routines_and_delayed_calls_deactivating_ends_routines_only()
    {
        var (host, probe) = Setup();
        using var _ = host;
        probe.StartCoroutine(probe.WaitGame(1));
        probe.Invoke(nameof(Probe.Ping), 1);
        // Deactivation ends the routine for good, so activating again does not revive it, but the
        // delayed call survives and fires within the 1.5 s that follow.
        probe.GameObject.SetActive(false);
        host.RunFor(0.5);
        probe.GameObject.SetActive(true);
        host.RunFor(1);
        Assert.Equal(-1, probe.ResumedFrame);
        Assert.Equal(1, probe.DelayedCalls);

        probe.StartCoroutine(probe.WaitGame(1));
        probe.Invoke(nameof(Probe.Ping), 1);
        GameObject.Destroy(probe.GameObject);
        host.RunFor(2);
        Assert.Equal(-1, probe.ResumedFrame);
        Assert.Equal(1, probe.DelayedCalls);
        // The world must drop the ended routines from its list too, not merely stop resuming them.
        Assert.Equal(0, host.World.Routines.Count);
    }

    [Fact]
    public void Stopped_routine_never_resumes()
    {
        var (host, probe) = Setup();
        using var _ = host;
        var handle = probe.StartCoroutine(probe.WaitGame(0.5f));
        probe.StopCoroutine(handle);
        host.RunFor(1);
        Assert.Equal(-1, probe.ResumedFrame);
        Assert.False(handle.IsRunning);
    }
}
