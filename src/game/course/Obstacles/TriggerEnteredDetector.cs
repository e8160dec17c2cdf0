using Sumway.Engine;

/// <summary>Relays the entries into its object's trigger volumes to whoever subscribed; for level templates.</summary>
public sealed class TriggerEnteredDetector : Component
{
    public delegate void OnEnteredCollider(Collider other);

    OnEnteredCollider? _onEntered;
    bool _initialized;
    readonly List<Collider> _colliders = new();

    /// <summary>Raised when a collider enters one of the triggers on this object or below it.</summary>
    public event OnEnteredCollider OnEntered
    {
        add
        {
            OnEnteredCollider? seen, next;
            do { seen = _onEntered; next = (OnEnteredCollider?)Delegate.Combine(seen, value); }
            while (Interlocked.CompareExchange(ref _onEntered, next, seen) != seen);
        }
        remove
        {
            OnEnteredCollider? seen, next;
            do { seen = _onEntered; next = (OnEnteredCollider?)Delegate.Remove(seen, value); }
            while (Interlocked.CompareExchange(ref _onEntered, next, seen) != seen);
        }
    }

    protected override void Awake()
    {
        _initialized = true;
        foreach (var c in GetComponentsInChildren<Collider>(true))
        {
            if (!c.IsTrigger) continue;
            _colliders.Add(c);
            // Trigger events reach the object that owns the collider; a relay brings those below here up.
            if (c.GameObject != GameObject && c.GetComponent<Relay>() == null)
                c.GameObject.AddComponent(new Relay { _detector = this });
        }
    }

    internal void Raise(Collider other) => _onEntered?.Invoke(other);

    sealed class Relay : Component
    {
        internal TriggerEnteredDetector? _detector;
        protected override void OnTriggerEnter(Collider other) => _detector?.Raise(other);
    }

    public void SetEnableCollidersInChildren(bool enable)
    {
        if (!_initialized)
            Log.Warning($"TriggerEnteredDetector on '{Name}': the collider switch was called before the component was set up");
        foreach (var c in _colliders) c.Enabled = enable;
    }

    protected override void OnTriggerEnter(Collider other) => Raise(other);
}
