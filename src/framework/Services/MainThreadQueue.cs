using System.Collections.Concurrent;

namespace Tesmo;

/// <summary>
/// Hands the results of worker threads back to the main thread: the system service drains it once per frame, and
/// nothing a worker finds touches the services' state before that. Costs nothing in a frame with nothing to hand over.
/// </summary>
public sealed class MainThreadQueue
{
    // How long a frame waits for a job that must land on a fixed frame (headless runs) before it gives up waiting.
    static readonly TimeSpan AwaitLimit = TimeSpan.FromSeconds(5);

    readonly ConcurrentQueue<Action> _ready = new();
    readonly List<Task> _awaited = new();
    readonly object _gate = new();

    /// <param name="deterministic">
    /// Jobs started with <c>landOnNextFrame</c> are waited for at the next drain, so a simulated run sees their
    /// results on the same frame every time.
    /// </param>
    public MainThreadQueue(bool deterministic) => Deterministic = deterministic;

    public bool Deterministic { get; }

    /// <summary>Runs <paramref name="action"/> on the main thread at the next drain.</summary>
    public void Post(Action action) => _ready.Enqueue(action);

    /// <summary>Runs <paramref name="work"/> on a worker, then <paramref name="onMain"/> with its result on the main thread.</summary>
    public void Run<T>(Func<T> work, Action<T?, Exception?> onMain, bool landOnNextFrame = false)
    {
        var task = Task.Run(() =>
        {
            T? result = default;
            Exception? error = null;
            try { result = work(); }
            catch (Exception e) { error = e; }
            _ready.Enqueue(() => onMain(result, error));
        });
        if (landOnNextFrame && Deterministic)
            lock (_gate) _awaited.Add(task);
    }

    /// <summary>Continues on the main thread after a task ends.</summary>
    public void ContinueWith(Task task, Action<Task> onMain, bool landOnNextFrame = false)
    {
        // Handed over on the thread that ended the task: a frame waiting for it never needs a free pool thread.
        var posted = task.ContinueWith(t => _ready.Enqueue(() => onMain(t)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        if (landOnNextFrame && Deterministic)
            lock (_gate) _awaited.Add(posted);
    }

    /// <summary>Main thread, once per frame: runs what the workers handed over, in the order they did.</summary>
    public void Drain(Sumway.Engine.Log log)
    {
        if (_awaited.Count > 0)
        {
            Task[] waiting;
            lock (_gate)
            {
                waiting = _awaited.ToArray();
                _awaited.Clear();
            }
            try { Task.WaitAll(waiting, AwaitLimit); }
            catch (AggregateException) { } // each job reports its own failure
        }
        while (_ready.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { log.Exception(e); }
        }
    }
}
