using System.Numerics;

public class TouchSurfaceTests
{
    [Theory]
    [InlineData(0.5f, 0.5f)]   // the middle of the screen
    [InlineData(0.5f, 0.9f)]   // on the level label and the pill behind it: they take no touches
    [InlineData(0.05f, 0.02f)] // a bottom corner
    public void A_first_touch_anywhere_on_the_screen_starts_the_run(float x, float y)
    {
        using var g = new GameHarness([CourseHarness.Road(speed: 0.12f, length: 20f, width: 3.4f)]);
        g.Frames(2);
        var at = new Vector2(g.World.Screen.Width * x, g.World.Screen.Height * y);
        g.World.Input.SetPointer(at, true);
        g.Frames(1);
        g.World.Input.SetPointer(at, false);
        g.Frames(1);
        Assert.Equal(Manager.State.Game, g.Manager.CurrentState);
    }
}
