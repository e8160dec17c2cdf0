namespace Sumway.Engine;

/// <summary>The window's size, density and safe area in pixels, written by the window backend every frame.</summary>
public sealed class Screen
{
    public int Width { get; private set; } = 1080;
    public int Height { get; private set; } = 1920;
    /// <summary>Dots per inch; 96 when the monitor doesn't tell.</summary>
    public float Dpi { get; private set; } = 96f;
    /// <summary>The part of the screen not covered by notches or bars; the whole window on the desktop.</summary>
    public Rect SafeArea { get; private set; } = new(0, 0, 1080, 1920);

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    public void Set(int width, int height, float dpi, Rect? safeArea = null)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Dpi = dpi > 0 ? dpi : 96f;
        SafeArea = safeArea ?? new Rect(0, 0, Width, Height);
    }

    /// <summary>
    /// The safe area of a <paramref name="width"/> × <paramref name="height"/> screen with insets in pixels (left, top,
    /// right, bottom), origin at the bottom left; the whole screen without insets.
    /// </summary>
    public static Rect SafeAreaOf(int width, int height, (int Left, int Top, int Right, int Bottom)? insets)
    {
        if (insets is not { } i) return new Rect(0, 0, width, height);
        // A window resized below its insets keeps at least a pixel of safe area.
        float left = Math.Min(i.Left, width - 1), bottom = Math.Min(i.Bottom, height - 1);
        float safeWidth = Math.Max(1, width - left - i.Right), safeHeight = Math.Max(1, height - bottom - i.Top);
        return new Rect(left, bottom, safeWidth, safeHeight);
    }
}
