/*
 * Keeps one on/off state and mirrors it into the checkmark's Enabled flag before raising the
 * change event, so listeners find both already agreeing.
 */
namespace Sumway.Engine.Ui;

/// <summary>An on/off switch flipped by a click; its checkmark graphic draws only while on.</summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    bool _isOn;
    Graphic? _checkmark;

    public bool Interactable { get; set; } = true;

    public event Action<bool>? OnValueChanged;

    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowState();
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            // An unchanged value raises no event, so a listener can write the same value back
            // without looping.
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged?.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowState();
    }

    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(GameObject);

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        // Interactability gates clicks only; code can still set IsOn.
        if (IsInteractable()) IsOn = !IsOn;
    }

    void ShowState()
    {
        // With a destroyed checkmark the state still changes.
        if (_checkmark != null && !_checkmark.IsDestroyed) _checkmark.Enabled = _isOn;
    }
}
