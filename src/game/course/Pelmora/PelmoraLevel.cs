using Sumway.Engine;
using Sumway.Engine.Ui;

namespace Orrinworks.Pelmora;

/// <summary>The template level base: a handler per main-button event, each doing nothing unless overridden.</summary>
public abstract class Level : Component
{
    public virtual void OnMainButtonDown(PointerEventData pointer) { }
    public virtual void OnMainButtonBeginDrag(PointerEventData pointer) { }
    public virtual void OnMainButtonDrag(PointerEventData pointer) { }
    public virtual void OnMainButtonEndDrag(PointerEventData pointer) { }
    public virtual void OnMainButtonUp(PointerEventData pointer) { }
    public virtual void OnMainButtonClick(PointerEventData pointer) { }
}
