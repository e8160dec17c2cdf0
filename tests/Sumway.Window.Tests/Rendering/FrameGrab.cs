/*
 * Runs a world in a real window and turns its last frame into pixels that tests can count and
 * locate. WindowRun.Frames hosts the world and takes the final screen through
 * FrameGrab.FromScreen, which reads it with raylib and passes it to FromImage for copying. Find
 * and the colour predicates IsRed, IsBlue and IsGreen then work on that copy.
 */
using System.Numerics;
using Raylib_cs;
using Sumway.Engine;

namespace Sumway.Window.Tests.Rendering;

/// <summary>Pixels of one drawn frame, top row first, as the window shows them.</summary>
public sealed class FrameGrab
{
    public FrameGrab(int width, int height, Raylib_cs.Color[] pixels) { Width = width; Height = height; Pixels = pixels; }

    public int Width { get; }
    public int Height { get; }
    public Raylib_cs.Color[] Pixels { get; }

    /// <summary>
    /// Rows lie one after another: in a frame 320 wide, (160, 240) is index 76960. Keep x below
    /// Width, since a larger one lands in the next row.
    /// </summary>
    public Raylib_cs.Color At(int x, int yFromTop) => Pixels[yFromTop * Width + x];

    public static unsafe FrameGrab FromImage(Image image)
    {
        var colors = Raylib.LoadImageColors(image);
        var pixels = new Raylib_cs.Color[image.Width * image.Height];
        new ReadOnlySpan<Raylib_cs.Color>(colors, pixels.Length).CopyTo(pixels);
        // The managed array holds a copy by now, so raylib's buffer can go; the image itself stays
        // the caller's to unload.
        Raylib.UnloadImageColors(colors);
        return new FrameGrab(image.Width, image.Height, pixels);
    }

    public static FrameGrab FromScreen()
    {
        var image = Raylib.LoadImageFromScreen();
        try { return FromImage(image); }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Centre (window pixels, top-left origin) and count of the pixels a test picks out, e.g. "clearly red".</summary>
    public (Vector2 centre, int count) Find(Func<Raylib_cs.Color, bool> match)
    {
        long sx = 0, sy = 0;
        int n = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (match(Pixels[y * Width + x])) { sx += x; sy += y; n++; }
        // Comparisons with NaN are false, so an assert that the centre lies beyond some limit
        // fails when nothing matched.
        return n == 0 ? (new Vector2(float.NaN), 0) : (new Vector2(sx / (float)n, sy / (float)n), n);
    }

    public int DistinctColours() => Pixels.Select(p => (p.R << 16) | (p.G << 8) | p.B).Distinct().Count();
}

/// <summary>Runs a world in a real window for a few frames and grabs the last one.</summary>
public static class WindowRun
{
    public static FrameGrab Frames(World world, int frames, int width = 320, int height = 480, WindowSettings? settings = null,
        Action<World, int>? beforeFrame = null)
    {
        FrameGrab? grab = null;
        int frame = 0;
        // Settings passed in take the place of width and height too.
        var host = new WindowHost(settings ?? new WindowSettings("Sumway test", width, height))
        {
            AfterFrameDrawn = w =>
            {
                frame++;
                // The callback gets frame n after frame n is drawn, so what it changes can show
                // from frame n + 1. It is not called for the last frame, which is grabbed instead.
                if (frame == frames) grab = FrameGrab.FromScreen();
                else beforeFrame?.Invoke(w, frame);
            },
        };
        host.Run(world, () => false, frames);
        return grab ?? throw new InvalidOperationException("no frame was drawn");
    }

    public static bool IsRed(Raylib_cs.Color c) => c.R > 150 && c.G < 90 && c.B < 90;
    public static bool IsBlue(Raylib_cs.Color c) => c.B > 150 && c.R < 90 && c.G < 120;
    public static bool IsGreen(Raylib_cs.Color c) => c.G > 150 && c.R < 90 && c.B < 90;
}
