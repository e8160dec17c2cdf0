using System.Numerics;
using Sumway.Engine.Input;

namespace Sumway.Engine.Ui;

/// <summary>
/// The interface overlay of a world: its canvases, the pointer routing and the pictures it has loaded.
/// Each frame, right after input, the pointer goes to the topmost raycast target under it (highest canvas order,
/// then the last drawn): press and release to the first object up its parent chain that handles them, a move past
/// <see cref="DragThreshold"/> starts a drag on the first drag handler, a release over the pressed object clicks it.
/// A press goes to the target that was under it when it was made, if that still takes presses; one that has gone
/// since (hidden, closed) drops the press rather than hand it to what lay under it. Observers see every press and
/// release as well.
/// </summary>
public sealed class UiSystem
{
    readonly World _world;
    readonly List<Canvas> _canvases = new();
    readonly List<IPointerObserver> _observers = new();
    readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);
    // One list of handlers per nested send (a handler may send again), kept between frames so that a drag allocates nothing.
    readonly List<List<Component>> _handlerLists = new();
    int _sendDepth;
    bool _orderDirty;
    long _registrations;
    PointerEventData? _gesture;
    // The data of the last gesture, made over for the next press once it has ended: pressing allocates nothing.
    PointerEventData? _endedGesture;

    internal UiSystem(World world)
    {
        _world = world;
        world.Input.PressProbe = at => Raycast(at);
    }

    /// <summary>
    /// Reference pixels of the pressed element's canvas the pointer must travel from the press before a drag starts:
    /// a drag then takes the same share of the screen at every window size, as the steering it drives does.
    /// </summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Whether a raycast target was under the pointer this frame.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The raycast target under the pointer this frame.</summary>
    public GameObject? PointerOverObject { get; private set; }

    /// <summary>The gesture in progress, null while the pointer is up.</summary>
    public PointerEventData? CurrentGesture => _gesture;

    /// <summary>Enabled canvases in drawing order (lowest first); a canvas under another one draws as part of it.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    public void AddObserver(IPointerObserver observer)
    {
        if (!_observers.Contains(observer)) _observers.Add(observer);
    }

    public void RemoveObserver(IPointerObserver observer) => _observers.Remove(observer);

    /// <summary>
    /// A picture by resource path below the asset folder ("Sprites/Coin"), loaded once; null (logged once) when it's
    /// missing or not a PNG, so the image draws as a flat rectangle. The same as <c>world.Resources.Load&lt;Sprite&gt;</c>, cached.
    /// </summary>
    public Sprite? LoadSprite(string resourcePath)
    {
        if (_sprites.TryGetValue(resourcePath, out var cached)) return cached;
        var sprite = _world.Resources.Load<Sprite>(resourcePath);
        _sprites[resourcePath] = sprite;
        return sprite;
    }

    /// <summary>Teaches the world's resources to load PNG files as sprites.</summary>
    internal void RegisterResourceKinds(Resources resources)
    {
        string root = resources.Root;
        var log = _world.Log;
        resources.RegisterLoader<Sprite>(".png", (bytes, key) =>
        {
            var file = ResourcePath.FileOf(root, key, ".png");
            return file == null ? null : Sprite.FromPng(bytes, file, Path.GetFileName(key), log);
        });
    }

    /// <summary>The topmost raycast target at a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        SortCanvases();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            var finder = new HitFinder(screenPoint);
            UiTraversal.Walk(canvas, ref finder);
            if (finder.Hit != null) return finder.Hit;
        }
        return null;
    }

    internal void Register(Canvas canvas)
    {
        canvas.Registration = ++_registrations;
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        _orderDirty = true;
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void MarkCanvasOrderDirty() => _orderDirty = true;

    void SortCanvases()
    {
        if (!_orderDirty) return;
        _canvases.Sort(static (a, b) => a.SortingOrder != b.SortingOrder
            ? a.SortingOrder.CompareTo(b.SortingOrder)
            : a.Registration.CompareTo(b.Registration));
        _orderDirty = false;
    }

    /// <summary>Routes the pointer state just taken (one of this frame's, in order) to interface elements.</summary>
    internal void ProcessPointer()
    {
        var input = _world.Input;
        var pos = input.PointerPosition;
        var hit = Raycast(pos)?.GameObject;
        PointerOverObject = hit;
        IsPointerOverUi = hit != null;

        if (input.PressedNow) Press(pos, PressTarget(input, hit));
        else if (_gesture != null && input.PointerHeld) Move(pos, input.PointerDelta, hit);

        if (input.ReleasedNow && _gesture != null) Release(pos, input.PointerDelta, hit);
    }

    /// <summary>The object a press lands on: what was under it when it was made, while that still takes presses.</summary>
    static GameObject? PressTarget(InputState input, GameObject? liveHit)
    {
        if (!input.PressProbed) return liveHit;
        return input.PressTarget is Graphic { Enabled: true, IsDestroyed: false, RaycastTarget: true } g && g.GameObject.ActiveInHierarchy
            ? g.GameObject : null;
    }

    /// <summary>
    /// A tap at a screen point for another device (a key, a pad's button): pressed and let go there at once, routed to
    /// the topmost element under it as a finger's tap there is, and leaving the pointer's own gesture alone.
    /// </summary>
    public void TapAt(Vector2 pos)
    {
        var hit = Raycast(pos)?.GameObject;
        var e = new PointerEventData
        {
            Position = pos, PressPosition = pos, PressTime = _world.Clock.UnscaledTime, PointerCurrentRaycast = hit,
            EligibleForClick = true, PointerId = -1,
        };
        var down = FindHandler<IPointerDownHandler>(hit);
        var click = FindHandler<IPointerClickHandler>(hit);
        e.PointerPress = down ?? click;
        if (down != null) Send<IPointerDownHandler>(down, e, static (h, d) => h.OnPointerDown(d));
        if (e.PointerPress != null) Send<IPointerUpHandler>(e.PointerPress, e, static (h, d) => h.OnPointerUp(d));
        if (click != null && FindHandler<IPointerClickHandler>(Raycast(pos)?.GameObject) == click)
            Send<IPointerClickHandler>(click, e, static (h, d) => h.OnPointerClick(d));
    }

    void Press(Vector2 pos, GameObject? hit)
    {
        var e = _endedGesture ?? new PointerEventData();
        _endedGesture = null;
        e.Reset();
        e.Position = pos;
        e.PressPosition = pos;
        e.PressTime = _world.Clock.UnscaledTime;
        e.PointerCurrentRaycast = hit;
        e.EligibleForClick = true;
        e.DragThresholdPixels = DragThreshold * RootCanvasScale(hit);
        _gesture = e;
        Notify(e, pressed: true);

        var down = FindHandler<IPointerDownHandler>(hit);
        e.ClickTarget = FindHandler<IPointerClickHandler>(hit);
        // An element that only clicks still owns the press, so its release is its own.
        e.PointerPress = down ?? e.ClickTarget;
        e.PointerDrag = FindHandler<IDragHandler>(hit);
        if (down != null) Send<IPointerDownHandler>(down, e, static (h, d) => h.OnPointerDown(d));
    }

    void Move(Vector2 pos, Vector2 delta, GameObject? hit)
    {
        var e = _gesture!;
        e.Position = pos;
        e.Delta = delta;
        e.PointerCurrentRaycast = hit;
        if (!e.IsDragging && e.PointerDrag != null && Vector2.Distance(pos, e.PressPosition) >= e.DragThresholdPixels)
        {
            e.IsDragging = true;
            if (e.PointerPress != null && e.PointerPress != e.PointerDrag)
            {
                // The drag takes the gesture from another object that was pressed: that one is released, unclicked.
                Send<IPointerUpHandler>(e.PointerPress, e, static (h, d) => h.OnPointerUp(d));
                e.PointerPress = null;
                e.EligibleForClick = false;
            }
            Send<IBeginDragHandler>(e.PointerDrag, e, static (h, d) => h.OnBeginDrag(d));
        }
        if (e.IsDragging && delta != Vector2.Zero && e.PointerDrag != null)
            Send<IDragHandler>(e.PointerDrag, e, static (h, d) => h.OnDrag(d));
    }

    void Release(Vector2 pos, Vector2 delta, GameObject? hit)
    {
        var e = _gesture!;
        if (delta != Vector2.Zero) Move(pos, delta, hit);
        e.Position = pos;
        e.PointerCurrentRaycast = hit;
        Notify(e, pressed: false);

        if (e.PointerPress != null) Send<IPointerUpHandler>(e.PointerPress, e, static (h, d) => h.OnPointerUp(d));
        var clickNow = FindHandler<IPointerClickHandler>(hit);
        if (e.EligibleForClick && e.ClickTarget != null && clickNow == e.ClickTarget)
            Send<IPointerClickHandler>(e.ClickTarget, e, static (h, d) => h.OnPointerClick(d));
        if (e.IsDragging && e.PointerDrag != null)
            Send<IEndDragHandler>(e.PointerDrag, e, static (h, d) => h.OnEndDrag(d));
        e.IsDragging = false;
        _gesture = null;
        _endedGesture = e;
    }

    void Notify(PointerEventData e, bool pressed)
    {
        if (_observers.Count == 0) return;
        // A copy, as observers may come and go while they are told; rented, so a press allocates nothing.
        using var observers = new RentedCopy<IPointerObserver>(_observers);
        for (int i = 0; i < observers.Count; i++)
        {
            var o = observers[i];
            if (o is Component { IsDestroyed: true } gone)
            {
                _observers.Remove((IPointerObserver)gone);
                continue;
            }
            try
            {
                if (pressed) o.OnPointerPressed(e);
                else o.OnPointerReleased(e);
            }
            catch (Exception ex) { _world.Log.Exception(ex); }
        }
    }

    /// <summary>Screen pixels per reference pixel of the root canvas above <paramref name="go"/>; 1 outside any canvas.</summary>
    static float RootCanvasScale(GameObject? go)
    {
        Canvas? root = null;
        for (var t = go?.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } canvas) root = canvas;
        return root?.ScaleFactor ?? 1f;
    }

    /// <summary>The first object from <paramref name="start"/> up its parents with a live handler of <typeparamref name="T"/>.</summary>
    static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.ComponentList;
            for (int ci = 0; ci < components.Count; ci++)
            {
                var c = components[ci];
                if (c is T && c.IsActiveAndEnabled) return t.GameObject;
            }
        }
        return null;
    }

    /// <summary>Calls every live handler of <typeparamref name="T"/> on the object; a throwing handler is logged.</summary>
    void Send<T>(GameObject target, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        if (_sendDepth == _handlerLists.Count) _handlerLists.Add(new List<Component>());
        var handlers = _handlerLists[_sendDepth];
        handlers.Clear();
        var components = target.ComponentList;
        for (int ci = 0; ci < components.Count; ci++)
        {
            var c = components[ci];
            if (c is T && c.IsActiveAndEnabled) handlers.Add(c);
        }
        _sendDepth++;
        try
        {
            for (int i = 0; i < handlers.Count; i++)
            {
                var c = handlers[i];
                if (!c.IsActiveAndEnabled) continue;
                try { call((T)(object)c, e); }
                catch (Exception ex) { _world.Log.Exception(ex); }
            }
        }
        finally
        {
            _sendDepth--;
            handlers.Clear();
        }
    }

    struct HitFinder(Vector2 point) : IUiVisitor
    {
        public Graphic? Hit;

        public bool Visit(GameObject go, in UiNode node)
        {
            if (!node.BlocksRaycasts) return true; // children may sit in a group that ignores this one
            var components = go.Components;
            for (int ci = 0; ci < components.Count; ci++)
            {
                var c = components[ci];
                if (c is not Graphic { Enabled: true, IsDestroyed: false, RaycastTarget: true } g) continue;
                if (Matrix3x2.Invert(node.ToScreen, out var inv) && node.Rect.Contains(Vector2.Transform(point, inv)))
                    Hit = g;
            }
            return true;
        }
    }
}
