namespace Sumway.Engine;

/// <summary>A named node of the scene: a transform, an active flag, a layer and its components.</summary>
public sealed class GameObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;

    /// <summary>Creates an object at the root of the world's scene, or under <paramref name="parent"/>.</summary>
    public GameObject(World world, string name = "GameObject", Transform? parent = null)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        world.Scene.Register(this);
        if (parent != null) Transform.SetParent(parent, false);
    }

    public GameObject(string name, Transform parent) : this(parent.GameObject.World, name, parent) { }

    public World World { get; }
    internal Scene Scene => World.Scene;
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool IsDestroyed { get; internal set; }
    internal bool PendingDestroy { get; set; }
    /// <summary>The components in the order they were added; read-only and walked without allocating.</summary>
    public IReadOnlyList<Component> ComponentList => _components;
    /// <summary>The components as the list itself, so engine walks index it without an interface call.</summary>
    internal List<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // The walk starts at this object, so one cleared flag on it or any ancestor gives
            // false.
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        // Must be read before the flag changes, because the scene compares it with the new state.
        // Under an inactive parent both are false, so no callbacks run.
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        Scene.ApplyActiveChange(this, was);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a constructed component, runs its creation callbacks if the object is active, and returns it.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        // Attaching comes first: it throws for a component that already has an owner, before the
        // list changes. Listing it before the scene call lets its Awake find it through
        // GetComponent.
        component.Attach(this);
        _components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Depth-first search of this object and its descendants (active ones unless asked otherwise).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since nothing below it can be
        // active.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Appends without clearing, so the scene can gather several roots into one list.
    /// </summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.ChildList)
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Begins with this object itself and ignores active state.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Runs no callbacks; the scene calls it last, after OnDestroy.
    /// </summary>
    internal void RemoveComponent(Component component) => _components.Remove(component);

    public override string ToString() => Name;
}
