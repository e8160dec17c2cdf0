namespace Sumway.Engine.Ui;

/// <summary>
/// A pressable element: raises <see cref="OnPointerDown"/> on press and <see cref="OnClick"/> when released over it,
/// and tints its target graphic while pressed or not interactable.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    Graphic? _target;

    public bool Interactable { get; set; } = true;
    /// <summary>The close or skip button of its window: the keyboard's Escape (a pad's east button) presses it while it is shown.</summary>
    public bool Cancels { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Whether a press is held on this button right now.</summary>
    public bool IsPressed { get; private set; }

    public event Action? OnClick;
    public event Action<PointerEventData>? OnPointerDown;

    /// <summary>The graphic that shows the state; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _target;
        set
        {
            if (_target != null && _target.TintedBy == this) _target.TintedBy = null;
            _target = value;
            if (_target != null) _target.TintedBy = this;
        }
    }

    /// <summary>Usable: interactable itself and inside no non-interactable group.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(GameObject);

    public Color CurrentTint =>
        !IsInteractable() ? DisabledColor : IsPressed && IsActiveAndEnabled ? PressedColor : NormalColor;

    protected internal override void Awake()
    {
        if (_target == null) TargetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnDisable() => IsPressed = false;

    protected internal override void OnDestroy() => TargetGraphic = null;

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        OnPointerDown?.Invoke(eventData);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => IsPressed = false;

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        OnClick?.Invoke();
    }

    /// <summary>Acts as if clicked (keyboard shortcuts, tests, the built-in player).</summary>
    public void Click()
    {
        if (IsActiveAndEnabled && IsInteractable()) OnClick?.Invoke();
    }
}
