using System.Numerics;
using Sumway.Engine.Rendering;

namespace Sumway.Engine.Tweening;

/// <summary>
/// Creates and plays the world's tweens. Fixed-step tweens advance in each fixed step; the others once per frame,
/// after the per-frame sequences, by game or unscaled time. Tweens made during an update wait for the next one.
/// </summary>
public sealed class TweenRunner
{
    readonly List<Tween> _tweens = new(256);
    readonly List<Tween> _dying = new(64);
    // Dead tweens made in a recycling scope, made again by later ones of their kind. Few at a time, so one list
    // searched from the end serves every kind without growing.
    readonly List<Tween> _spares = new(64);
    int _recycling;
    bool _hasDead;

    internal TweenRunner(World world) => World = world;

    internal World World { get; }

    /// <summary>Top-level tweens that are alive (playing, paused or waiting for their delay).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (IsLiveRoot(_tweens[i])) n++;
            return n;
        }
    }

    public Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(Make(static r => new FloatTween(r)).Init(getter, setter, end, duration));

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(Make(static r => new Vector2Tween(r)).Init(getter, setter, end, duration));

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(Make(static r => new Vector3Tween(r)).Init(getter, setter, end, duration));

    public Tween To(Func<Engine.Color> getter, Action<Engine.Color> setter, Engine.Color end, float duration) =>
        Add(Make(static r => new ColorTween(r)).Init(getter, setter, end, duration));

    public Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Add(Make(static r => new QuaternionTween(r)).Init(getter, setter, end, duration));

    public Sequence Sequence() => Add(Make(static r => new Sequence(r)));

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds of game time, or of unscaled time.</summary>
    public Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var tween = Add(Make(static r => new DelayedCallTween(r)).Init(delay, callback));
        tween.EaseKind = Ease.Linear;
        if (ignoreTimeScale) tween.UpdateKind = TweenUpdate.Unscaled;
        return tween;
    }

    /// <summary>Tweens a colour property of <paramref name="material"/> ("_BaseColor", "_EmissionColor", ...).</summary>
    public Tween Color(Material material, string property, Engine.Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(property);
        return To(() => material.GetColor(property), c => material.SetColor(property, c), end, duration);
    }

    /// <summary>Tweens the alpha of the material's base colour.</summary>
    public Tween Fade(Material material, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        return To(() => material.Color.A, a => material.Color = material.Color.WithAlpha(a), alpha, duration);
    }

    /// <summary>Kills the top-level tweens linked to <paramref name="target"/>; returns how many.</summary>
    public int Kill(GameObject target, bool complete = false)
    {
        int killed = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!IsLiveRoot(tween) || tween.LinkTarget != target) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    public void KillAll(bool complete = false)
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (IsLiveRoot(tween)) tween.Kill(complete);
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>
    /// Until the scope is disposed, every tween made is recycled once it dies (completed, killed, or with its linked
    /// object): the runner keeps it and makes a later recycled tween of its kind from it, so that tweens started again
    /// and again allocate nothing once it holds spares. For tweens that are started and left to run: whoever makes one
    /// must let go of it by the time it dies (an <see cref="TweenSettings.OnKill{T}"/> callback can clear a field that
    /// holds it), as it then becomes another tween. Tweens made outside a scope are never reused.
    /// </summary>
    public RecyclingScope Recycling()
    {
        _recycling++;
        return new RecyclingScope(this);
    }

    /// <summary>Ends the recycling of <see cref="Recycling"/> when disposed.</summary>
    public readonly struct RecyclingScope : IDisposable
    {
        readonly TweenRunner? _runner;

        internal RecyclingScope(TweenRunner runner) => _runner = runner;

        public void Dispose()
        {
            if (_runner is { _recycling: > 0 }) _runner._recycling--;
        }
    }

    /// <summary>A new tween of the kind (a spare, inside a recycling scope); the caller sets it up and adds it.</summary>
    internal T Make<T>(Func<TweenRunner, T> create) where T : Tween
    {
        if (_recycling == 0) return create(this);
        T? tween = null;
        for (int i = _spares.Count - 1; i >= 0; i--)
        {
            if (_spares[i].GetType() != typeof(T)) continue;
            tween = (T)_spares[i];
            _spares.RemoveAt(i);
            break;
        }
        tween ??= create(this);
        tween.Recyclable = true;
        return tween;
    }

    /// <summary>Keeps a dead tween (and a sequence's tweens with it) as a spare for the next one of its kind.</summary>
    internal void Recycle(Tween tween)
    {
        tween.ResetForReuse();
        _spares.Add(tween);
    }

    /// <summary>Spares kept of a kind, for tests.</summary>
    internal int SpareCount<T>() where T : Tween
    {
        int n = 0;
        foreach (var spare in _spares) if (spare.GetType() == typeof(T)) n++;
        return n;
    }

    /// <summary>A tween went into a sequence; it leaves the top-level list at the next update.</summary>
    internal void Adopted() => _hasDead = true;

    internal void FixedStep() => Run(TweenUpdate.Fixed, World.Clock.FixedDelta, 0f);

    internal void Update() => Run(TweenUpdate.Normal, (float)World.Clock.FrameDeltaTime, World.Clock.UnscaledDeltaTime);

    /// <summary>Kills the tweens linked to a destroyed object, without completing them.</summary>
    internal void OnDestroyed(GameObject go)
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!IsLiveRoot(tween)) continue;
            if (tween.LinkTarget == go) tween.Kill();
            else if (tween is Sequence sequence) sequence.KillLinked(go);
        }
    }

    // One pass over the tweens of this phase: Fixed, or Normal together with Unscaled.
    void Run(TweenUpdate phase, float delta, float unscaledDelta)
    {
        int count = _tweens.Count; // tweens created during the pass start next time
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!IsLiveRoot(tween))
            {
                _hasDead = true;
                continue;
            }
            var kind = tween.UpdateKind;
            bool mine = phase == TweenUpdate.Fixed ? kind == TweenUpdate.Fixed : kind != TweenUpdate.Fixed;
            if (!mine) continue;
            try { tween.Tick(kind == TweenUpdate.Unscaled ? unscaledDelta : delta); }
            catch (Exception e)
            {
                World.Log.Exception(e);
                tween.Kill();
            }
            if (!tween.IsActive) _hasDead = true;
        }
        if (_hasDead) Compact();
    }

    void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (IsLiveRoot(tween)) _tweens[kept++] = tween;
            else if (tween.Recyclable && !tween.IsActive && tween.Owner == null) _dying.Add(tween);
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
        _hasDead = false;
        // Only once the list is compacted: a sequence's tweens may still have stood in it, and a recycled one looks alive.
        for (int i = 0; i < _dying.Count; i++) Recycle(_dying[i]);
        _dying.Clear();
    }

    static bool IsLiveRoot(Tween tween) => tween.IsActive && tween.Owner == null;
}
