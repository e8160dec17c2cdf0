using System.Collections;

namespace Sumway.Engine;

/// <summary>
/// Steps the world's sequences in their loop phases: after each fixed step, once per frame, and at the end of the frame.
/// </summary>
internal sealed class SequenceRunner
{
    readonly World _world;
    readonly List<Coroutine> _running = new();
    readonly List<Coroutine> _snapshot = new();
    int _live;

    public SequenceRunner(World world) => _world = world;

    public int Count => _live;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        owner.Coroutines.Add(co);
        _running.Add(co);
        _live++;
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.IsDone) return;
        co.IsDone = true;
        _live--;
        co.Owner.Coroutines.Remove(co);
        // Left in the running list and dropped at its next pass: removing here would make mass stops quadratic.
    }

    public void StopAll(Component owner)
    {
        if (owner.Coroutines.Count == 0) return;
        foreach (var co in owner.Coroutines.ToArray()) Stop(co);
    }

    public void AfterFixedStep() => Resume(static (co, _) => co.Waiting == WaitKind.FixedStep);

    // A wait that began during this frame (in an Update, a pointer handler, a fixed step) is first checked next frame,
    // so "yield return null" always waits one frame, not just until the end of the current pass.
    public void PerFrame() => Resume(static (co, clock) => co.WaitFrame < clock.FrameCount && co.Waiting switch
    {
        WaitKind.NextFrame => true,
        WaitKind.GameSeconds => Clock.Reached(clock.FrameTime, co.ResumeAt),
        WaitKind.RealSeconds => Clock.Reached(clock.RealTime, co.ResumeAt),
        WaitKind.Until => co.Condition!(),
        WaitKind.While => !co.Condition!(),
        WaitKind.Sequence => co.Awaited!.IsDone,
        _ => false,
    });

    public void EndOfFrame() => Resume(static (co, _) => co.Waiting == WaitKind.EndOfFrame);

    void Resume(Func<Coroutine, Clock, bool> ready)
    {
        if (_running.Count == 0) return;
        _snapshot.Clear();
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.IsDone) continue;
            _running[kept++] = co;
            _snapshot.Add(co);
        }
        _running.RemoveRange(kept, _running.Count - kept);

        var clock = _world.Clock;
        foreach (var co in _snapshot)
        {
            if (co.IsDone) continue;
            bool go;
            try { go = ready(co, clock); }
            catch (Exception e) { _world.Log.Exception(e); Stop(co); continue; }
            if (go) Advance(co);
        }
        _snapshot.Clear(); // don't keep ended sequences (and their objects) alive until the next pass
    }

    /// <summary>Runs the sequence until it yields a wait that isn't met yet, or ends.</summary>
    void Advance(Coroutine co)
    {
        while (!co.IsDone)
        {
            var top = co.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                _world.Log.Exception(e);
                Stop(co);
                return;
            }
            if (co.IsDone) return; // stopped from inside its own step
            if (!more)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { Stop(co); return; }
                continue; // the parent goes on in the same step
            }
            if (!SetWait(co, top.Current)) continue;
            return;
        }
    }

    /// <summary>Records what the sequence waits for; false when the yield needs no waiting (a nested iterator).</summary>
    bool SetWait(Coroutine co, object? yielded)
    {
        var clock = _world.Clock;
        co.Condition = null;
        co.Awaited = null;
        co.WaitFrame = clock.FrameCount;
        switch (yielded)
        {
            case null:
                co.Waiting = WaitKind.NextFrame;
                return true;
            case IEnumerator nested:
                co.Stack.Push(nested);
                return false;
            case Coroutine other:
                if (other.IsDone) return false;
                co.Waiting = WaitKind.Sequence;
                co.Awaited = other;
                return true;
            case WaitForSeconds w:
                co.Waiting = WaitKind.GameSeconds;
                co.ResumeAt = clock.FrameTime + w.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                co.Waiting = WaitKind.RealSeconds;
                co.ResumeAt = clock.RealTime + r.Seconds;
                return true;
            case WaitUntil u:
                if (u.Condition()) return false;
                co.Waiting = WaitKind.Until;
                co.Condition = u.Condition;
                return true;
            case WaitWhile w:
                if (!w.Condition()) return false;
                co.Waiting = WaitKind.While;
                co.Condition = w.Condition;
                return true;
            case Wait w:
                co.Waiting = w.Kind;
                return true;
            default:
                co.Waiting = WaitKind.NextFrame;
                return true;
        }
    }
}
