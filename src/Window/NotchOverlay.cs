using Raylib_cs;

namespace Sumway.Window;

/// <summary>
/// Draws what a phone shows in a simulated safe area's insets, over the finished frame: a black cut-out at the top
/// (and at the sides, when they have insets) and the home indicator in the bottom inset, so that pictures of a
/// notched run show where the notch is.
/// </summary>
internal static class NotchOverlay
{
    public static void Draw(int width, int height, (int Left, int Top, int Right, int Bottom) insets)
    {
        var black = new Color(0, 0, 0, 255);
        if (insets.Top > 0)
        {
            float w = width * 0.46f, h = insets.Top;
            // Rounded below, square where it meets the window's edge.
            Raylib.DrawRectangleRounded(new Rectangle((width - w) / 2f, -h, w, 2f * h), 0.5f, 12, black);
        }
        if (insets.Left > 0)
        {
            float h = height * 0.22f, w = insets.Left;
            Raylib.DrawRectangleRounded(new Rectangle(-w, (height - h) / 2f, 2f * w, h), 0.5f, 12, black);
        }
        if (insets.Right > 0)
        {
            float h = height * 0.22f, w = insets.Right;
            Raylib.DrawRectangleRounded(new Rectangle(width - w, (height - h) / 2f, 2f * w, h), 0.5f, 12, black);
        }
        if (insets.Bottom > 0)
        {
            float w = width * 0.36f, h = Math.Max(3f, Math.Min(insets.Bottom * 0.14f, 10f));
            float y = height - insets.Bottom / 2f - h / 2f;
            Raylib.DrawRectangleRounded(new Rectangle((width - w) / 2f, y, w, h), 1f, 8, new Color(20, 20, 24, 210));
        }
        // Drawn now, so whoever reads the frame's pixels next sees it.
        Rlgl.DrawRenderBatchActive();
    }
}
