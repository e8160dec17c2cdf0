namespace Sumway.Engine.Ui;

/// <summary>
/// A value from 0 to 1 set along the rectangle's width: a press sets it where it lands, a drag moves it. Its fill
/// (a left-filled image) and its handle (placed by anchor along the width) show it.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    float _value;

    public bool Interactable { get; set; } = true;
    public Image? Fill { get; set; }
    public RectTransform? Handle { get; set; }

    /// <summary>Raised with the new value whenever it changes by the player's hand or by <see cref="Value"/>.</summary>
    public event Action<float>? OnValueChanged;

    public float Value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            if (v == _value) return;
            SetValueWithoutNotify(v);
            OnValueChanged?.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float value)
    {
        _value = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
        if (Fill != null) Fill.FillAmount = _value;
        if (Handle != null) Handle.AnchorMin = Handle.AnchorMax = new System.Numerics.Vector2(_value, 0.5f);
    }

    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(GameObject);

    public void OnPointerDown(PointerEventData eventData) => SetFrom(eventData);

    public void OnDrag(PointerEventData eventData) => SetFrom(eventData);

    void SetFrom(PointerEventData e)
    {
        if (!IsInteractable() || GetComponent<RectTransform>() is not { } rt) return;
        var r = rt.ScreenRect;
        if (r.Width > 0f) Value = (e.Position.X - r.X) / r.Width;
    }
}
