using Sumway.Engine;
using Sumway.Engine.Ui;

namespace Orrinworks.Pelmora;

/// <summary>The full-screen touch surface: forwards its pointer events to the input manager.</summary>
public sealed class MainButton : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    IPointerUpHandler, IPointerClickHandler
{
    internal InputManager _manager = null!;

    // Disabled without its input manager: the interface then routes it no events.
    protected override void Awake() => Require(_manager);


    public void OnPointerDown(PointerEventData eventData) => _manager.OnMainButtonDown(eventData);
    public void OnBeginDrag(PointerEventData eventData) => _manager.OnMainButtonBeginDrag(eventData);
    public void OnDrag(PointerEventData eventData) => _manager.OnMainButtonDrag(eventData);
    public void OnEndDrag(PointerEventData eventData) => _manager.OnMainButtonEndDrag(eventData);
    public void OnPointerUp(PointerEventData eventData) => _manager.OnMainButtonUp(eventData);
    public void OnPointerClick(PointerEventData eventData) { }
}
