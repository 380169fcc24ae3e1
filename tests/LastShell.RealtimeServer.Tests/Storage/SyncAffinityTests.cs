/*
 * Checks, on Linux, that a sync scope moves its thread to the learned processor and that leaving
 * the scope restores the processors allowed before. Two rounds show that a restored thread can be
 * pinned again.
 */
using LastShell.RealtimeServer.Storage.Disk;

namespace LastShell.RealtimeServer.Tests.Storage;

public sealed class SyncAffinityTests
{
    [Fact]
    public void A_sync_runs_on_the_processor_syncs_end_on_and_its_thread_gets_its_own_processors_back()
    {
        if (!OperatingSystem.IsLinux())
            return;
        Assert.True(SyncAffinity.IsSupported);
        var observed = new List<(bool Pinned, bool Restored)>();
        int target = -1;
        // On a thread of its own, so no pool thread is left pinned should the test fail half way.
        var thread = new Thread(() =>
        {
            var (processor, allowed) = SyncAffinity.Where();
            // The mask has 64 processors to a word, so processor 70 is bit 6 of word 1. With no
            // allowed processor besides the current one this gives -1, and nothing is checked.
            target = Enumerable.Range(0, allowed.Length * 64).FirstOrDefault(p => p != processor && (allowed[p / 64] & (1UL << (p % 64))) != 0, -1);
            if (target < 0)
                return;
            for (int i = 0; i < 2; i++)
            {
                SyncAffinity.Learn(target);
                bool pinned;
                using (SyncAffinity.Begin())
                    pinned = SyncAffinity.Where() is var (now, inside) && now == target && inside.Count(word => word != 0) == 1;
                observed.Add((pinned, SyncAffinity.Where().Allowed.SequenceEqual(allowed)));
            }
        });
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(30)));
        // Learn is static, so the target is taken back before other tests run.
        SyncAffinity.Learn(-1);

        if (target < 0)
            return;
        Assert.Equal([(true, true), (true, true)], observed);
    }
}
