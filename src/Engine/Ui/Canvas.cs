namespace Sumway.Engine.Ui;

/// <summary>
/// The root of an interface drawn over the screen. Canvases draw in ascending <see cref="SortingOrder"/>
/// (creation order breaks ties), so the highest order is on top and takes the pointer first.
/// </summary>
public sealed class Canvas : Component
{
    int _sortingOrder;

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            if (IsActiveAndEnabled) World.Ui.MarkCanvasOrderDirty();
        }
    }

    /// <summary>Screen pixels per reference unit: the scaler's factor, or 1 without one.</summary>
    public float ScaleFactor => GetComponent<CanvasScaler>() is { Enabled: true } s ? s.ComputeScaleFactor(World.Screen) : 1f;

    /// <summary>A canvas under another canvas is laid out and drawn as part of it.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    internal long Registration { get; set; }

    protected internal override void Awake() => GameObject.Layer = Layers.Ui;
    protected internal override void OnEnable() => World.Ui.Register(this);
    protected internal override void OnDisable() => World.Ui.Unregister(this);
}
