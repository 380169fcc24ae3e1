/*
 * Checks that a coroutine yielding a WaitForTask stays parked while the task runs and resumes in
 * the first frame stepped after it ends. A failed task must give one log line and still let the
 * routine go on.
 */
using System.Collections;
using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Logging;
using LastShell.Game.online;

namespace LastShell.Game.Tests.online;

public class WaitForTaskTests
{
    /// <summary>
    /// Empty because it serves only as a component to start the coroutine on.
    /// </summary>
    private sealed class Routine : Component;

    public static TheoryData<string, LogKind, LogKind?> Outcomes => new()
    {
        { "done", LogKind.Warning, null },
        { "failed", LogKind.Warning, LogKind.Warning },
        { "failed", LogKind.Error, LogKind.Error },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_routine_goes_on_in_the_frame_that_sees_the_task_done_having_logged_a_failure_once(string outcome, LogKind kind, LogKind? logged)
    {
        using var host = new GameHost();
        var task = new TaskCompletionSource<int>();
        // No frame has the number -1, so it stands for a routine that has not resumed.
        int resumedAtFrame = -1;
        IEnumerator Wait()
        {
            yield return new WaitForTask(task.Task, "the room search failed", kind);
            resumedAtFrame = (int)host.World.FrameCount;
        }
        new GameObject("routine").AddComponent<Routine>().StartCoroutine(Wait());
        host.RunFor(0.5);
        Assert.Equal(-1, resumedAtFrame);

        if (outcome == "done") task.SetResult(1);
        else task.SetException(new InvalidOperationException("refused"));
        host.Step();

        Assert.Equal(host.World.FrameCount, resumedAtFrame);
        var lines = host.Logs.Where(l => l.Text.StartsWith("the room search failed", StringComparison.Ordinal)).ToList();
        // The line is the given text, a colon and the exception's message, logged under the kind
        // passed in. Success logs nothing, whatever that kind is.
        Assert.Equal(logged is null ? [] : [("the room search failed: refused", logged.Value)], lines.Select(l => (l.Text, l.Kind)));
    }
}
