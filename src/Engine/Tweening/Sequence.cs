namespace Sumway.Engine.Tweening;

/// <summary>
/// A timeline of tweens and calls. It owns its tweens: they are not updated on their own, and each starts
/// (reading its start value) when the timeline first reaches it. Built before it starts playing, from tweens whose
/// settings are final. The timeline itself runs at an even pace: eases belong to the tweens inside.
/// </summary>
public sealed class Sequence : Tween
{
    struct Item
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
    }

    readonly List<Item> _items = new();
    float _lastStart;     // where the last appended or inserted tween starts; Join places there
    bool _freshLoop = true;

    internal Sequence(TweenRunner runner) : base(runner) { }

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween tween)
    {
        float at = Duration;
        if (Add(at, tween)) _lastStart = at;
        return this;
    }

    /// <summary>Adds a tween that starts together with the previous appended or inserted one.</summary>
    public Sequence Join(Tween tween)
    {
        Add(_lastStart, tween);
        return this;
    }

    /// <summary>Adds a tween at <paramref name="at"/> seconds from the start of the sequence.</summary>
    public Sequence Insert(float at, Tween tween)
    {
        at = ValidTime(at);
        if (Add(at, tween)) _lastStart = at;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (CanBuild()) Duration += ValidTime(seconds);
        return this;
    }

    /// <summary>Pushes everything so far later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        seconds = ValidTime(seconds);
        if (!CanBuild() || seconds == 0f) return this;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            item.Start += seconds;
            _items[i] = item;
        }
        _lastStart += seconds;
        Duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        if (!CanBuild()) return this;
        ArgumentNullException.ThrowIfNull(callback);
        at = ValidTime(at);
        Place(new Item { Start = at, Callback = callback });
        Duration = MathF.Max(Duration, at);
        return this;
    }

    bool Add(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanBuild()) return false;
        string? problem =
            tween == this ? "a sequence can't hold itself" :
            tween.Owner != null ? "the tween already belongs to a sequence" :
            !tween.IsActive ? "the tween was killed" :
            tween.IsStarted ? "the tween has already started" :
            tween.Runner != Runner ? "the tween belongs to another world" : null;
        if (problem != null)
        {
            Runner.World.Log.Error($"Tween not added to the sequence: {problem}.");
            return false;
        }
        if (tween.LoopCount < 0)
        {
            Runner.World.Log.Warning("An endless tween inside a sequence plays one loop.");
            tween.LoopCount = 1;
        }
        tween.Owner = this;
        Runner.Adopted();
        Place(new Item { Start = at, Tween = tween });
        Duration = MathF.Max(Duration, at + tween.Span);
        return true;
    }

    bool CanBuild()
    {
        if (!IsStarted && IsActive) return true;
        Runner.World.Log.Error("A sequence can't change once it has started or was killed.");
        return false;
    }

    // Kept in order of start time (stable), so one long step still plays items in time order.
    void Place(Item item)
    {
        int i = _items.Count;
        while (i > 0 && _items[i - 1].Start > item.Start) i--;
        _items.Insert(i, item);
    }

    private protected override void OnStartup() { }

    // A recycled sequence gives back with it the recycled tweens it was given: they are dead with it.
    private protected override void OnRecycled()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var tween = _items[i].Tween;
            if (tween is { Recyclable: true } && tween.Owner == this) Runner.Recycle(tween);
        }
        _items.Clear();
        _lastStart = 0f;
        _freshLoop = true;
    }

    private protected override void ApplyLoop(float from, float to, int loop, bool callbacks)
    {
        if (LoopKind == LoopType.Yoyo && (loop & 1) == 1) PlayBackward(Duration - to);
        else PlayForward(from, to, callbacks);
    }

    private protected override void OnLoopStart(int loop)
    {
        // Restart (and Incremental, which a timeline can't add up) begins each loop from the start values.
        if (LoopKind != LoopType.Yoyo) PlayBackward(0f);
        _freshLoop = true;
    }

    private protected override void OnRewind()
    {
        PlayBackward(0f);
        _freshLoop = true;
    }

    void PlayForward(float from, float to, bool callbacks)
    {
        // A call at time c runs in the step whose (from, to] holds c - epsilon, so steps never run it twice;
        // calls at the very start run when a loop begins.
        bool includeStart = _freshLoop && from <= 0f;
        _freshLoop = false;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            float at = item.Start - TimeEpsilon;
            if (at > to) break;
            if (item.Callback != null)
            {
                if (callbacks && (at > from || (includeStart && at <= from))) Invoke(item.Callback);
            }
            else if (item.Tween!.IsActive)
            {
                item.Tween.SeekInSequence(Math.Clamp(to - item.Start, 0f, item.Tween.Span), true, callbacks);
            }
            if (!IsActive) return; // a callback killed the sequence
        }
    }

    void PlayBackward(float to)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.Tween == null || !item.Tween.IsActive) continue;
            item.Tween.SeekInSequence(Math.Clamp(to - item.Start, 0f, item.Tween.Span), false, false);
        }
    }

    private protected override void OnKilled()
    {
        for (int i = 0; i < _items.Count; i++) _items[i].Tween?.Kill();
    }

    /// <summary>Kills the tweens inside that are linked to <paramref name="target"/>; the rest plays on.</summary>
    internal void KillLinked(GameObject target)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var tween = _items[i].Tween;
            if (tween == null || !tween.IsActive) continue;
            if (tween.LinkTarget == target) tween.Kill();
            else if (tween is Sequence inner) inner.KillLinked(target);
        }
    }
}
