/*
 * Checks that a ReadJob runs its work once and that Wait returns the result, whichever thread did
 * the work.
 */
namespace Sumway.Engine.Tests.Resources;

public class ReadJobTests
{
    [Fact]
    public void Work_no_worker_has_taken_runs_on_the_waiting_thread()
    {
        int ranOn = -1;
        var job = ReadJob<int>.Deferred(() => { ranOn = Environment.CurrentManagedThreadId; return 7; });
        Assert.False(job.IsCompleted);
        Assert.Equal(7, job.Wait());
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        Assert.True(job.IsCompleted);
        Assert.Equal(7, job.Wait());
    }

    [Fact]
    public void Queued_work_runs_exactly_once_whoever_gets_to_it_first()
    {
        var runs = new int[200];
        var jobs = Enumerable.Range(0, runs.Length).Select(i => ReadJob<int>.Queue(() =>
        {
            // Interlocked keeps the count right even if two threads ran one job together. The
            // growing spin makes jobs differ in length, so Wait can meet them in different states.
            Interlocked.Increment(ref runs[i]);
            Thread.SpinWait(i * 50);
            return i;
        })).ToArray();
        for (int i = 0; i < jobs.Length; i++) Assert.Equal(i, jobs[i].Wait());
        Assert.All(runs, r => Assert.Equal(1, r));
    }
}
