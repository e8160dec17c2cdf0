using System.Collections;

namespace Sumway.Engine.Tweening;

/// <summary>
/// A running animation over time: one value (a tweener) or a timeline of them (a <see cref="Sequence"/>).
/// It starts on the first tween update after it was created, reading its start value then.
/// Loops are counted in <see cref="CompletedLoops"/>; -1 loops run until killed and never complete.
/// </summary>
public abstract class Tween
{
    // Float dust from summed frame deltas must not cost a whole extra frame at a loop's end.
    internal const float TimeEpsilon = 1e-5f;

    float _delayElapsed;
    float _position;       // time inside the current loop
    int _completedLoops;
    bool _started;
    bool _complete;
    bool _killed;
    bool _paused;
    float _sequenceTime;   // where the owning sequence last put this tween, its delay included

    private protected Tween(TweenRunner runner) => Runner = runner;

    internal TweenRunner Runner { get; }
    internal Sequence? Owner { get; set; }

    internal Ease EaseKind = Ease.OutQuad;
    internal float Overshoot = Easing.DefaultOvershoot;
    internal int LoopCount = 1;
    internal LoopType LoopKind;
    internal float Delay;
    internal TweenUpdate UpdateKind;
    internal GameObject? LinkTarget;
    internal bool IsRelative;
    internal bool AutoKill = true;
    internal Action? StartCallback, UpdateCallback, StepCompleteCallback, CompleteCallback, KillCallback;

    /// <summary>Made in a recycling scope: goes back to the runner's spares once it dies.</summary>
    internal bool Recyclable;

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds played since the start, over all loops, not counting the delay.</summary>
    public float Elapsed => _completedLoops * Duration + _position;

    public int CompletedLoops => _completedLoops;

    /// <summary>False once killed (by a call, by its linked object's end, or by finishing with auto-kill).</summary>
    public bool IsActive => !_killed;

    /// <summary>Active, not paused and not yet complete.</summary>
    public bool IsPlaying => !_killed && !_paused && !_complete;

    public bool IsComplete => _complete;

    internal bool IsStarted => _started;

    /// <summary>Time taken inside a sequence: the delay plus every loop (an endless tween counts once).</summary>
    internal float Span => Delay + Duration * (LoopCount > 0 ? LoopCount : 1);

    public void Pause()
    {
        if (Owner == null) _paused = true;
    }

    public void Play()
    {
        if (Owner == null) _paused = false;
    }

    /// <summary>Back to the start (delay included) and playing; a killed tween stays dead.</summary>
    public void Restart()
    {
        if (_killed || Owner != null) return;
        Rewind();
        _delayElapsed = 0f;
        _paused = false;
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete) Complete();
        if (_killed) return; // completing auto-killed it
        _killed = true;
        OnKilled();
        Invoke(KillCallback);
    }

    /// <summary>Jumps to the end, runs the complete callback once and, with auto-kill, kills. Endless tweens ignore it.</summary>
    public void Complete()
    {
        if (_killed || _complete || LoopCount < 0 || Owner != null) return;
        _delayElapsed = Delay;
        Advance(float.MaxValue, true);
    }

    /// <summary>Puts the tween at <paramref name="time"/> seconds (over all loops) without callbacks; pauses it unless asked to play.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (_killed || Owner != null) return;
        Rewind();
        _delayElapsed = Delay;
        Advance(ValidTime(time), false);
        _paused = !andPlay;
    }

    /// <summary>Yields until the tween completes or dies; for use inside a sequence of the scene.</summary>
    public IEnumerator WaitForCompletion()
    {
        while (!_killed && !_complete) yield return null;
    }

    /// <summary>One update of a top-level tween by <paramref name="dt"/> seconds of its clock.</summary>
    internal void Tick(float dt)
    {
        if (_killed || _paused || _complete) return;
        if (!(dt >= 0f)) dt = 0f;
        if (LinkTarget != null && LinkTarget.IsDestroyed)
        {
            Kill();
            return;
        }
        if (_delayElapsed < Delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay) return;
            dt = _delayElapsed - Delay;
            _delayElapsed = Delay;
        }
        Advance(dt, true);
    }

    /// <summary>A usable length of time: negative, NaN and infinite inputs become 0.</summary>
    internal static float ValidTime(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    /// <summary>Plays forward by <paramref name="dt"/> seconds, crossing loop ends as needed.</summary>
    internal void Advance(float dt, bool callbacks)
    {
        if (_killed || _complete) return;
        if (float.IsNaN(dt) || dt < 0f) dt = 0f;
        else if (dt > float.MaxValue) dt = float.MaxValue;
        if (!_started)
        {
            _started = true;
            OnStartup();
            if (callbacks) Invoke(StartCallback);
            if (_killed) return;
        }
        float duration = Duration;
        if (duration <= 0f)
        {
            // Nothing to play: land on the end at once, whatever the loops.
            ApplyLoop(0f, 0f, LoopCount > 0 ? LoopCount - 1 : 0, callbacks);
            Finish(callbacks);
            return;
        }
        SkipWholeLoops(ref dt, duration);
        float epsilon = MathF.Min(TimeEpsilon, duration * 1e-3f); // below the loop itself, or a loop could end with no time
        while (true)
        {
            float left = duration - _position;
            if (dt + epsilon < left)
            {
                float from = _position;
                _position += dt;
                ApplyLoop(from, _position, _completedLoops, callbacks);
                break;
            }
            ApplyLoop(_position, duration, _completedLoops, callbacks);
            if (_killed) return;
            dt = MathF.Max(0f, dt - left);
            if (LoopCount > 0 && _completedLoops + 1 >= LoopCount)
            {
                Finish(callbacks);
                return;
            }
            _completedLoops++;
            _position = 0f;
            if (callbacks) Invoke(StepCompleteCallback);
            if (_killed) return;
            OnLoopStart(_completedLoops);
        }
        if (callbacks) Invoke(UpdateCallback);
    }

    // A step worth thousands of loops (a tiny duration, a huge step, completing a long loop count) jumps over whole
    // pairs of loops, without their step callbacks, to the same place in a later loop: the state there is the same
    // (yoyo keeps its direction), so only the last few loops are played.
    void SkipWholeLoops(ref float dt, float duration)
    {
        const int MaxLoopsPerStep = 1000;
        if (dt < duration * MaxLoopsPerStep) return;
        double pair = 2.0 * duration;
        if (LoopCount < 0)
        {
            double pairs = Math.Floor(dt / pair) - 1;
            // The endless counter wraps (keeping its parity) rather than overflow.
            _completedLoops = (int)((_completedLoops + 2.0 * (pairs % (1 << 29))) % (1 << 30));
            dt = (float)(dt % pair + pair);
        }
        else
        {
            double pairs = Math.Min(Math.Floor(dt / pair) - 1, Math.Floor((LoopCount - 1 - _completedLoops) / 2.0));
            if (pairs < 1) return;
            _completedLoops += (int)(2 * pairs);
            dt = (float)Math.Max(0.0, dt - pairs * pair);
        }
    }

    void Finish(bool callbacks)
    {
        _completedLoops = LoopCount > 0 ? LoopCount : _completedLoops + 1;
        _position = 0f;
        _complete = true;
        if (callbacks)
        {
            // A callback may kill the tween; a killed tween never reports completion.
            Invoke(UpdateCallback);
            if (!_killed) Invoke(StepCompleteCallback);
            if (!_killed) OnFinished();
            if (!_killed) Invoke(CompleteCallback);
        }
        if (AutoKill && Owner == null) Kill();
    }

    /// <summary>Back to the very start, its values restored; no callbacks.</summary>
    internal void Rewind()
    {
        if (_started) OnRewind();
        _position = 0f;
        _completedLoops = 0;
        _complete = false;
    }

    /// <summary>Moves a tween owned by a sequence to <paramref name="time"/> seconds of its span.</summary>
    internal void SeekInSequence(float time, bool forward, bool callbacks)
    {
        if (_killed) return;
        float previous = _sequenceTime;
        if (forward)
        {
            if (time < previous) return;
            _sequenceTime = time;
            if (time >= Span - TimeEpsilon) Advance(float.MaxValue, callbacks);
            else if (time >= Delay) Advance(time - MathF.Max(previous, Delay), callbacks);
        }
        else if (time < previous)
        {
            _sequenceTime = time;
            if (!_started) return;
            Rewind();
            if (time > Delay) Advance(time - Delay, false);
        }
    }

    /// <summary>
    /// Back to the state of a tween just made, holding nothing of its last use, for the runner's spares; the kind's
    /// own state is cleared by <see cref="OnRecycled"/> and set again when it is made once more.
    /// </summary>
    internal void ResetForReuse()
    {
        OnRecycled();
        _delayElapsed = 0f;
        _position = 0f;
        _completedLoops = 0;
        _started = _complete = _killed = _paused = false;
        _sequenceTime = 0f;
        Owner = null;
        EaseKind = Ease.OutQuad;
        Overshoot = Easing.DefaultOvershoot;
        LoopCount = 1;
        LoopKind = default;
        Delay = 0f;
        UpdateKind = default;
        LinkTarget = null;
        IsRelative = false;
        AutoKill = true;
        StartCallback = UpdateCallback = StepCompleteCallback = CompleteCallback = KillCallback = null;
        Recyclable = false;
        Duration = 0f;
    }

    /// <summary>Drops what the kind refers to (targets, delegates), so that a spare keeps nothing alive.</summary>
    private protected abstract void OnRecycled();

    /// <summary>Reads the start values; runs once, on the first update.</summary>
    private protected abstract void OnStartup();

    /// <summary>Shows the state at <paramref name="to"/> seconds into loop <paramref name="loop"/>, having been at <paramref name="from"/>.</summary>
    private protected abstract void ApplyLoop(float from, float to, int loop, bool callbacks);

    /// <summary>A new loop begins (not called for the first).</summary>
    private protected virtual void OnLoopStart(int loop) { }

    /// <summary>Restores the start state of the first loop.</summary>
    private protected virtual void OnRewind() => ApplyLoop(0f, 0f, 0, false);

    /// <summary>The last loop ended, just before the complete callback.</summary>
    private protected virtual void OnFinished() { }

    private protected virtual void OnKilled() { }

    private protected void Invoke(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Runner.World.Log.Exception(e); }
    }
}
