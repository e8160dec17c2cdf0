using System.Numerics;

public class TouchSurfaceTests
{
    [Theory]
    [InlineData(0.5f, 0.5f)]   // the middle of the screen
    [InlineData(0.5f, 0.9f)]   // on the level label and the pill behind it: they take no touches
    [InlineData(0.05f, 0.02f)] // a bottom corner
    [InlineData(0.5f, 0.5f, true)] // a tap shorter than a frame: pressed and let go before the frame
    public void A_first_touch_anywhere_on_the_screen_starts_the_run(float x, float y, bool quick = false)
    {
        using var g = new GameHarness([CourseHarness.Road(speed: 0.12f, length: 20f, width: 3.4f)]);
        g.Frames(2);
        var at = new Vector2(g.World.Screen.Width * x, g.World.Screen.Height * y);
        g.World.Input.SetPointer(at, true);
        if (!quick) g.Frames(1);
        g.World.Input.SetPointer(at, false);
        g.Frames(1);
        Assert.Equal(Manager.State.Game, g.Manager.CurrentState);
    }

    /// <summary>Touches the middle, then drags right by the given shares of the screen's width, one move a frame.</summary>
    static float SteeredX(int width, int height, float[] moves)
    {
        using var g = new GameHarness([CourseHarness.Road(speed: 0.05f, length: 20f, width: 3.4f)]);
        g.World.Screen.Set(width, height, 96f);
        g.Frames(2);
        var at = new Vector2(width / 2f, height / 2f);
        g.World.Input.SetPointer(at, true);
        g.Frames(1);
        foreach (float share in moves)
        {
            at += new Vector2(share * width, 0f);
            g.World.Input.SetPointer(at, true);
            g.Frames(1);
        }
        g.World.Input.SetPointer(at, false);
        g.Frames(1);
        return g.Player.Transform.Position.X;
    }

    [Fact]
    public void A_drag_steers_the_body_as_far_at_every_window_size()
    {
        // 1.2 % of the width a move: 13 px at 1080 wide, past the drag threshold; 6.5 px at 540, short of 10 pixels.
        float[] moves = [0.012f, 0.012f, 0.012f, 0.012f];
        float full = SteeredX(1080, 1920, moves);
        Assert.True(full > 0.1f);
        Assert.Equal(full, SteeredX(540, 960, moves), 4);
    }
}
