using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Sumway.Engine;

/// <summary>
/// A piece of behaviour on a scene object. The world calls, in order: <see cref="Awake"/> when the object is
/// first active, <see cref="OnEnable"/>, <see cref="Start"/> once before the first step or frame, then
/// <see cref="FixedUpdate"/>, <see cref="Update"/> and <see cref="LateUpdate"/> while active and enabled,
/// <see cref="OnDisable"/> and finally <see cref="OnDestroy"/>. Per-frame callbacks cost nothing unless overridden.
/// </summary>
public abstract class Component
{
    GameObject? _gameObject;
    bool _enabled = true;
    internal readonly List<Coroutine> Coroutines = new();

    public GameObject GameObject => _gameObject ?? NotAttached();
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public Clock Clock => World.Clock;
    public Log Log => World.Log;
    public string Name => GameObject.Name;

    // Apart, so that the getter stays small enough to be inlined wherever a component reads its object.
    [MethodImpl(MethodImplOptions.NoInlining)]
    GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached.");

    public bool IsDestroyed { get; internal set; }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal bool Live { get; set; } // enabled callbacks ran and no disable since
    internal int[] ListSlots { get; } = { -1, -1, -1 };
    internal CallbackMask Overrides { get; private set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject != null && !IsDestroyed) World.Scene.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _gameObject != null && _gameObject.ActiveInHierarchy;

    internal void Attach(GameObject owner)
    {
        if (_gameObject != null) throw new InvalidOperationException($"{GetType().Name} is already attached to '{_gameObject.Name}'.");
        _gameObject = owner;
        Overrides = CallbackMasks.For(GetType());
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called when a collider of this object starts touching a trigger, or a trigger of this object is entered.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>
    /// Checks, when the component wakes, a scene reference it can't work without. A missing one is logged as one
    /// error naming it and the object, and the component disables itself instead of failing later without a name.
    /// </summary>
    protected bool Require(object? reference, [CallerArgumentExpression(nameof(reference))] string name = "")
    {
        if (reference != null) return true;
        Log.Error($"{GetType().Name} on '{Name}': the scene reference {name} is missing; the component is disabled");
        Enabled = false;
        return false;
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Starts a sequence owned by this component and runs it to its first wait at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Can't start a sequence on destroyed '{_gameObject?.Name}'.");
        if (!(_gameObject?.ActiveInHierarchy ?? false))
            throw new InvalidOperationException($"Can't start a sequence on inactive '{_gameObject?.Name}'.");
        return World.Sequences.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine != null) World.Sequences.Stop(coroutine);
    }

    public void StopAllCoroutines() => World.Sequences.StopAll(this);

    /// <summary>Destroys an object (with its children) or a component at the end of the frame.</summary>
    public void Destroy(GameObject target, float delaySeconds = 0f) => World.Destroy(target, delaySeconds);
    public void Destroy(Component target) => World.Destroy(target);

    public override string ToString() => $"{_gameObject?.Name} ({GetType().Name})";
}

/// <summary>Which per-step callbacks a component type overrides, found once per type.</summary>
[Flags]
internal enum CallbackMask
{
    None = 0,
    Fixed = 1,
    Update = 2,
    Late = 4,
}

internal static class CallbackMasks
{
    static readonly Dictionary<Type, CallbackMask> Cache = new();
    static readonly object Gate = new();

    public static CallbackMask For(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var mask)) return mask;
            mask = CallbackMask.None;
            if (Overrides(type, nameof(Component.FixedUpdate))) mask |= CallbackMask.Fixed;
            if (Overrides(type, nameof(Component.Update))) mask |= CallbackMask.Update;
            if (Overrides(type, nameof(Component.LateUpdate))) mask |= CallbackMask.Late;
            Cache[type] = mask;
            return mask;
        }
    }

    static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
