/*
 * Each handler passes its event unchanged to the same-named method of one current Level, so input
 * has no effect until Init has run with a level.
 */
using Sumway.Engine;
using Sumway.Engine.Ui;

/// <summary>Relays the touch surface's events to the level that was set up last; drops them before there is one.</summary>
public sealed class InputManager : Component
{
    internal Level? _currentLevel;
    internal bool _initialized;

    /// <summary>
    /// Calling this again swaps the target at once without telling the previous level, so a drag
    /// begun on one level sends its remaining events to the next.
    /// </summary>
    public void Init(Level level)
    {
        _currentLevel = level;
        _initialized = true;
    }

    public void OnMainButtonDown(PointerEventData pointer) { if (_initialized) _currentLevel?.OnMainButtonDown(pointer); }
    public void OnMainButtonBeginDrag(PointerEventData pointer) { if (_initialized) _currentLevel?.OnMainButtonBeginDrag(pointer); }
    public void OnMainButtonDrag(PointerEventData pointer) { if (_initialized) _currentLevel?.OnMainButtonDrag(pointer); }
    public void OnMainButtonEndDrag(PointerEventData pointer) { if (_initialized) _currentLevel?.OnMainButtonEndDrag(pointer); }
    public void OnMainButtonUp(PointerEventData pointer) { if (_initialized) _currentLevel?.OnMainButtonUp(pointer); }
    public void OnMainButtonClick(PointerEventData pointer) { if (_initialized) _currentLevel?.OnMainButtonClick(pointer); }
}
