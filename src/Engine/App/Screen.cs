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
}
