namespace Sumway.Window;

/// <summary>
/// The part of the window the game draws into and takes as its screen: the whole window, or in full screen on a
/// monitor wider than the game's portrait shape a portrait rectangle centred on it, the bands beside it left to the
/// sky's colour. A drag then means the same share of the screen in a window and in full screen, and nothing of the
/// game is cut.
/// </summary>
public readonly record struct PortraitViewport(int X, int Y, int Width, int Height)
{
    /// <summary>The game's shape: 9 wide to 16 high (540 × 960, 1080 × 1920).</summary>
    public const int AspectWidth = 9, AspectHeight = 16;

    /// <summary>The viewport of a window this size (pixels; <see cref="Y"/> from the top).</summary>
    public static PortraitViewport Of(int windowWidth, int windowHeight, bool fullScreen)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        if (!fullScreen) return new PortraitViewport(0, 0, w, h);
        int portraitWidth = (int)Math.Round(h * (double)AspectWidth / AspectHeight);
        // A screen narrower than the game's shape is used whole: the game fits its canvas to the width then.
        if (portraitWidth >= w) return new PortraitViewport(0, 0, w, h);
        return new PortraitViewport((w - portraitWidth) / 2, 0, portraitWidth, h);
    }

    public bool IsWholeWindow(int windowWidth, int windowHeight) => X == 0 && Y == 0 && Width == windowWidth && Height == windowHeight;
}
