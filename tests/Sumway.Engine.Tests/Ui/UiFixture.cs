using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

namespace Sumway.Engine.Tests.Ui;

/// <summary>Writes down every pointer event an object receives, in order.</summary>
public sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();
    public readonly List<Vector2> DragDeltas = new();
    /// <summary>How many fixed steps had run when each drag arrived.</summary>
    public readonly List<long> DragSteps = new();

    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    public void OnDrag(PointerEventData e)
    {
        Events.Add("drag");
        DragDeltas.Add(e.Delta);
        DragSteps.Add(Clock.FixedStepCount);
    }
    public void OnEndDrag(PointerEventData e) => Events.Add("end");

    public string Joined => string.Join(" ", Events);
}

/// <summary>Only presses and clicks, like a button.</summary>
public sealed class ClickOnly : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public readonly List<string> Events = new();
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public string Joined => string.Join(" ", Events);
}

/// <summary>A headless world with a 1080 × 1920 screen and helpers to drive the pointer frame by frame.</summary>
public sealed class UiFixture : IDisposable
{
    public readonly World World;
    public readonly Canvas Canvas;

    public UiFixture(int width = 1080, int height = 1920)
    {
        World = new World();
        World.Log.WriteToConsole = false;
        World.Screen.Set(width, height, 96f);
        Canvas = UiBuilder.Canvas(World, "Canvas");
    }

    /// <summary>A recording element of the given reference size, its centre at <paramref name="center"/> (from the bottom left).</summary>
    public Recorder Element(Component parent, string name, Vector2 center, Vector2 size)
    {
        var img = UiBuilder.Image(parent, name, size, Color.White).Place(Anchor.BottomLeft, center, Anchor.Center);
        return img.GameObject.AddComponent<Recorder>();
    }

    public void Frame(Vector2 pointer, bool down)
    {
        World.Input.SetPointer(pointer, down);
        World.RunFrame(1 / 60.0);
    }

    /// <summary>Press at <paramref name="from"/>, move in steps to <paramref name="to"/>, release there.</summary>
    public void Gesture(Vector2 from, Vector2 to, int steps = 4)
    {
        Frame(from, false);
        Frame(from, true);
        for (int i = 1; i <= steps; i++) Frame(Vector2.Lerp(from, to, i / (float)steps), true);
        Frame(to, false);
    }

    public void Tap(Vector2 at) => Gesture(at, at, 0);

    public void Dispose() => World.Dispose();
}
