using Sumway.Engine;

namespace Sumway.Window.Tests.Host;

public class WindowPlacementTests
{
    [Theory]
    [InlineData(1920, 1080, 546, 972)]   // a landscape monitor: nine tenths of its height, portrait
    [InlineData(1280, 2000, 1012, 1800)]
    [InlineData(800, 2560, 720, 1280)]   // narrow and tall: nine tenths of its width decides
    public void The_first_window_is_portrait_and_fits_the_screen(int sw, int sh, int w, int h) =>
        Assert.Equal((w, h), WindowPlacement.FirstSize(sw, sh));

    static readonly Rect Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 1280, 1024);

    [Theory]
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]       // where it was: left alone
    [InlineData(3000, 200, 540, 960, 2660, 64, 540, 960)]    // partly off the right monitor: pulled back onto it
    [InlineData(5000, 5000, 540, 960, 1380, 120, 540, 960)]  // on a monitor unplugged since: onto the first one
    [InlineData(2000, 0, 600, 1400, 2000, 0, 600, 1024)]     // taller than its monitor: made to fit
    public void A_kept_place_is_put_back_onto_a_monitor_that_exists(float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        Assert.Equal(new Rect(ex, ey, ew, eh), WindowPlacement.ClampOnto(new Rect(x, y, w, h), [Left, Right]));
    }

    [Fact]
    public void Size_given_wins_a_kept_placement_opens_as_it_was_and_the_first_start_fits_the_screen()
    {
        var kept = new WindowPlacement(300, 40, 700, 1300, FullScreen: false);
        Assert.Equal(new WindowOpening(800, 600, null, false, (1280, 2000)), WindowPlacement.Opening(kept, (1280, 2000), (800, 600), (540, 960)));
        Assert.Equal(new WindowOpening(700, 1300, (300, 40), false, (1280, 2000)), WindowPlacement.Opening(kept, (1280, 2000), null, (540, 960)));
        // Kept larger than today's screen: no larger than it.
        Assert.Equal(new WindowOpening(700, 1024, (300, 40), false, (1280, 1024)), WindowPlacement.Opening(kept, (1280, 1024), null, (540, 960)));
        Assert.Equal(new WindowOpening(1012, 1800, null, false, (1280, 2000)), WindowPlacement.Opening(null, (1280, 2000), null, (540, 960)));
        Assert.Equal(new WindowOpening(540, 960, null, false, null), WindowPlacement.Opening(null, null, null, (540, 960)));
    }

    [Fact]
    public void In_full_screen_the_games_screen_is_the_portrait_picture_on_the_monitor()
    {
        var full = WindowPlacement.Opening(new WindowPlacement(0, 0, 540, 960, FullScreen: true), (1920, 1080), null, (540, 960));
        Assert.Equal(new PortraitViewport(656, 0, 608, 1080), full.GameScreen);
    }

    [Theory]
    [InlineData(1920, 1080, true, 656, 608)]
    [InlineData(1280, 2000, true, 77, 1125)]
    [InlineData(800, 1600, true, 0, 800)]      // narrower than the game's shape: the whole screen
    [InlineData(1920, 1080, false, 0, 1920)]   // a window is its own screen
    public void The_viewport_is_a_centred_portrait_picture_only_in_full_screen(int w, int h, bool full, int x, int width)
    {
        var v = PortraitViewport.Of(w, h, full);
        Assert.Equal((x, 0, width, h), (v.X, v.Y, v.Width, v.Height));
    }
}
