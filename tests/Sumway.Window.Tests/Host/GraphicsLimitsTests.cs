/*
 * Checks that the graphics driver reports a plausible longest drawing side once a window exists.
 */
using Sumway.Engine;
using Sumway.Window.Tests.Rendering;
using Sumway.Window.Tests.Ui;

namespace Sumway.Window.Tests.Host;

[Collection("Window")]
public class GraphicsLimitsTests
{
    [WindowFact]
    public void The_driver_names_the_longest_side_it_can_draw_once_a_window_is_open()
    {
        int side = 0;
        using var world = new World(new WorldOptions { Headless = false });
        world.Log.WriteToConsole = false;
        // Two frames, because the callback does not run for the last one; if it never ran, side
        // would stay 0 and fail.
        WindowRun.Frames(world, 2, beforeFrame: (_, _) => side = GraphicsLimits.MaxSide());
        // Software GL draws 16384 pixels a side; every desktop driver at least 4096.
        Assert.InRange(side, 4096, 1 << 20);
    }
}
