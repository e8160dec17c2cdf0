using Orrinworks.Pelmora;
using Sumway.Engine.Ui;

/// <summary>The full-screen touch surface under every other element, relaying to the level through the input manager.</summary>
public static class TouchSurface
{
    public static InputManager Build(Canvas canvas)
    {
        var input = canvas.GameObject.AddComponent<InputManager>();
        var surface = UiBuilder.Surface(canvas, "MainButton");
        surface.GameObject.AddComponent(new MainButton { _manager = input });
        return input;
    }
}
