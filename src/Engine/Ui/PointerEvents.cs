using System.Numerics;

namespace Sumway.Engine.Ui;

/// <summary>
/// One press-to-release gesture of a pointer, handed to every handler it reaches. Once the gesture has ended the same
/// object is made over for the next one: a handler that wants its values later copies them.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Current position in screen pixels, origin bottom left.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous event of this gesture.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public int PointerId { get; internal set; }
    public bool IsDragging { get; internal set; }
    /// <summary>Unscaled time of the press.</summary>
    public double PressTime { get; internal set; }
    /// <summary>The raycast target under the pointer when the event was sent; null over no interface.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }
    /// <summary>The object that took the press, or null once a drag handed the gesture to another object.</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object receiving the drag events.</summary>
    public GameObject? PointerDrag { get; internal set; }

    internal GameObject? ClickTarget { get; set; }
    /// <summary>The drag threshold in screen pixels, fixed at the press from the pressed element's canvas.</summary>
    internal float DragThresholdPixels { get; set; }
    internal bool EligibleForClick { get; set; }

    /// <summary>
    /// An event made by another device (keys, a pad) for the handlers that pointer events reach, so that it is handled
    /// exactly as the pointer's: at <paramref name="position"/>, moved by <paramref name="delta"/>.
    /// </summary>
    public static PointerEventData Synthetic(Vector2 position, Vector2 delta) => new()
    {
        Position = position, PressPosition = position, Delta = delta, PointerId = -1, IsDragging = delta != Vector2.Zero,
    };

    /// <summary>Back to a new gesture's data, for the next press.</summary>
    internal void Reset()
    {
        Position = Delta = PressPosition = default;
        PointerId = 0;
        IsDragging = false;
        PressTime = 0;
        PointerCurrentRaycast = PointerPress = PointerDrag = ClickTarget = null;
        DragThresholdPixels = 0f;
        EligibleForClick = false;
    }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>Sees every press and release, wherever it lands, without taking it from the elements.</summary>
public interface IPointerObserver
{
    void OnPointerPressed(PointerEventData eventData);
    void OnPointerReleased(PointerEventData eventData);
}
