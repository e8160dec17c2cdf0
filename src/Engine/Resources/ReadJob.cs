namespace Sumway.Engine;

/// <summary>
/// A piece of work queued for a worker thread that the main thread can also run itself: when its result is needed
/// before any worker took it up, the caller runs it inline instead of waiting on a busy thread pool.
/// </summary>
internal sealed class ReadJob<T>
{
    readonly Func<T>? _work;
    readonly object _gate = new();
    int _claimed;
    volatile bool _done;
    T _result = default!;

    ReadJob(Func<T>? work) => _work = work;

    public static ReadJob<T> Done(T result) => new(null) { _result = result, _done = true, _claimed = 1 };

    public static ReadJob<T> Queue(Func<T> work)
    {
        var job = new ReadJob<T>(work);
        ThreadPool.UnsafeQueueUserWorkItem(static j => j.Run(), job, preferLocal: false);
        return job;
    }

    /// <summary>Not queued at all: the work runs in the first <see cref="Wait"/>.</summary>
    internal static ReadJob<T> Deferred(Func<T> work) => new(work);

    public bool IsCompleted => _done;

    /// <summary>The result, running the work here if no worker has started it, else waiting for the worker.</summary>
    public T Wait()
    {
        Run();
        if (!_done)
            lock (_gate)
                while (!_done) Monitor.Wait(_gate);
        return _result;
    }

    void Run()
    {
        if (Interlocked.Exchange(ref _claimed, 1) != 0) return;
        var result = _work!(); // the work reports its own failures in its result
        lock (_gate)
        {
            _result = result;
            _done = true;
            Monitor.PulseAll(_gate);
        }
    }
}
