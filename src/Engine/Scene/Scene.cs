namespace Sumway.Engine;

/// <summary>
/// The objects of one world and the bookkeeping of their components' lifecycle: who still needs
/// <see cref="Component.Start"/>, who receives which per-step callback, and what is destroyed at the end of the frame.
/// </summary>
public sealed class Scene
{
    readonly World _world;
    readonly List<GameObject> _roots = new();
    readonly List<Component> _pendingStart = new();
    readonly List<Component> _startBatch = new();
    // Sized for a goal's worth of pieces and labels, so clearing them does not grow the queues in the middle of play.
    readonly List<GameObject> _destroyQueue = new(64);
    readonly List<Component> _componentDestroyQueue = new(16);
    readonly List<(double time, GameObject target)> _delayedDestroys = new();
    readonly UpdateList _fixed = new(0), _update = new(1), _late = new(2);
    readonly Action<Component> _callFixed, _callUpdate, _callLate;

    internal Scene(World world)
    {
        _world = world;
        _callFixed = c => Invoke(c, static x => x.FixedUpdate());
        _callUpdate = c => Invoke(c, static x => x.Update());
        _callLate = c => Invoke(c, static x => x.LateUpdate());
    }

    public IReadOnlyList<GameObject> Roots => _roots;

    public int UpdatingComponentCount => _update.Count;

    internal void Register(GameObject go) => _roots.Add(go);

    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void OnParentChanged(GameObject go, bool isRoot)
    {
        if (isRoot) { if (!_roots.Contains(go)) _roots.Add(go); }
        else _roots.Remove(go);
    }

    // ---- lifecycle -------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy) return;
        Awake(c);
        if (c.Enabled && !c.IsDestroyed) Enable(c);
    }

    internal void OnEnabledChanged(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) { if (!c.Awoken) Awake(c); Enable(c); }
        else Disable(c);
    }

    /// <summary>Runs the enable or disable callbacks of a subtree whose active-in-hierarchy state may have changed.</summary>
    internal void ApplyActiveChange(GameObject root, bool wasActive)
    {
        bool isActive = root.ActiveInHierarchy;
        if (wasActive == isActive) return;
        if (isActive) Activate(root);
        else Deactivate(root);
    }

    void Activate(GameObject go)
    {
        if (!go.ActiveSelf) return;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (!c.Awoken) Awake(c);
            if (c.Enabled && !c.IsDestroyed && go.ActiveInHierarchy) Enable(c);
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Activate(children[i].GameObject);
    }

    void Deactivate(GameObject go)
    {
        // Copies, as callbacks may add or remove components and children; rented, so hiding objects allocates nothing.
        using (var components = new RentedCopy<Component>(go.ComponentList))
        {
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                _world.Sequences.StopAll(c);
                if (c.Live) Disable(c);
            }
        }
        using var children = new RentedCopy<Transform>(go.Transform.Children);
        for (int i = 0; i < children.Count; i++) Deactivate(children[i].GameObject);
    }

    void Awake(Component c)
    {
        c.Awoken = true;
        Invoke(c, static x => x.Awake());
    }

    void Enable(Component c)
    {
        if (c.Live || c.IsDestroyed) return;
        c.Live = true;
        Invoke(c, static x => x.OnEnable());
        if (!c.Live) return; // disabled itself in OnEnable
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
        if ((c.Overrides & CallbackMask.Fixed) != 0) _fixed.Add(c);
        if ((c.Overrides & CallbackMask.Update) != 0) _update.Add(c);
        if ((c.Overrides & CallbackMask.Late) != 0) _late.Add(c);
    }

    void Disable(Component c)
    {
        if (!c.Live) return;
        c.Live = false;
        _fixed.Remove(c);
        _update.Remove(c);
        _late.Remove(c);
        Invoke(c, static x => x.OnDisable());
    }

    /// <summary>Runs <see cref="Component.Start"/> for every live component that has not started yet.</summary>
    internal void RunPendingStarts()
    {
        // Starts can create objects whose own starts must also run before the next callback.
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBatch)
            {
                c.StartQueued = false;
                if (c.Started || c.IsDestroyed) continue;
                if (!c.Live) { continue; } // picked up again when it is enabled
                c.Started = true;
                Invoke(c, static x => x.Start());
            }
        }
        _startBatch.Clear(); // don't keep the last batch (and destroyed objects) alive until the next start
    }

    internal void RunFixedUpdate() { RunPendingStarts(); _fixed.ForEach(_callFixed); }
    internal void RunUpdate() { RunPendingStarts(); _update.ForEach(_callUpdate); }
    internal void RunLateUpdate() { RunPendingStarts(); _late.ForEach(_callLate); }

    void Invoke(Component c, Action<Component> callback)
    {
        // A started component that was disabled during this pass must not be called any more.
        try { callback(c); }
        catch (Exception e) { _world.Log.Exception(e); }
    }

    // ---- destruction -----------------------------------------------------

    internal void QueueDestroy(GameObject go, double delay)
    {
        if (go.IsDestroyed || go.PendingDestroy) return;
        if (delay > 0) { _delayedDestroys.Add((_world.Clock.FrameTime + delay, go)); return; }
        go.PendingDestroy = true;
        _destroyQueue.Add(go);
    }

    internal void QueueDestroy(Component c)
    {
        if (c.IsDestroyed || _componentDestroyQueue.Contains(c)) return;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys what was queued this frame, and what a delayed destroy has reached.</summary>
    internal void FlushDestroyed()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (!Clock.Reached(_world.Clock.FrameTime, _delayedDestroys[i].time)) continue;
            var go = _delayedDestroys[i].target;
            _delayedDestroys.RemoveAt(i);
            QueueDestroy(go, 0);
        }
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var c = _componentDestroyQueue[^1];
                _componentDestroyQueue.RemoveAt(_componentDestroyQueue.Count - 1);
                DestroyComponentNow(c);
                continue;
            }
            var go = _destroyQueue[^1];
            _destroyQueue.RemoveAt(_destroyQueue.Count - 1);
            DestroyNow(go);
        }
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Last child first: each one then leaves the end of its parent's list, so a wide tree goes in linear time.
        // Copies, as callbacks may add or remove children and components; rented, so clearing objects allocates nothing.
        using (var children = new RentedCopy<Transform>(go.Transform.Children))
            for (int i = children.Count - 1; i >= 0; i--) DestroyNow(children[i].GameObject);
        using (var components = new RentedCopy<Component>(go.ComponentList))
            for (int i = 0; i < components.Count; i++) DestroyComponentNow(components[i]);
        go.IsDestroyed = true;
        go.PendingDestroy = false;
        var parent = go.Transform.Parent;
        if (parent != null) parent.DetachChildForDestroy(go.Transform);
        else RemoveLast(_roots, go);
        _world.NotifyDestroyed(go);
    }

    /// <summary>Removes an item searching from the end, where the most recently added (and destroyed) ones sit.</summary>
    internal static void RemoveLast<T>(List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i], item)) { list.RemoveAt(i); return; }
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        _world.Sequences.StopAll(c);
        if (c.Live) Disable(c);
        if (c.Awoken) Invoke(c, static x => x.OnDestroy());
        c.IsDestroyed = true;
        // Sequences its disable or destroy callbacks started would otherwise outlive it.
        _world.Sequences.StopAll(c);
        c.GameObject.RemoveComponent(c);
    }

    // ---- queries ---------------------------------------------------------

    /// <summary>First component of the type in the scene, depth first over the roots.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots) root.CollectInChildren(list, includeInactive);
        return list;
    }

    public GameObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            if (root.Name == name && root.ActiveInHierarchy) return root;
            var t = FindDeep(root.Transform, name);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    static Transform? FindDeep(Transform t, string name)
    {
        foreach (var c in t.ChildList)
        {
            if (c.GameObject.Name == name && c.GameObject.ActiveInHierarchy) return c;
            var f = FindDeep(c, name);
            if (f != null) return f;
        }
        return null;
    }
}
