namespace Sumway.Robustness;

/// <summary>Runs work that must finish; a hang fails the test with the case's name instead of stalling the run.</summary>
static class Watchdog
{
    // Generous: this catches endless loops, it does not measure speed.
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    public static T Run<T>(string what, Func<T> work)
    {
        var task = Task.Run(work);
        Assert.True(task.Wait(Limit), $"{what}: did not finish (hang)");
        return task.Result;
    }

    public static void Run(string what, Action work) => Run(what, () => { work(); return 0; });
}
