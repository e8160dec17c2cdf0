using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Sumway.Engine;

namespace Sumway.Window.Ui;

/// <summary>
/// A bare window that runs a world frame by frame with only the interface painted over a plain sky colour, the
/// pointer injected through the world's input and the frame readable for pixel checks. Tests and benchmarks of the
/// interface use it; the game itself runs in <see cref="WindowHost"/>. Only one may be open at a time.
/// </summary>
internal sealed class InterfaceWindow : IDisposable
{
    public readonly World World;
    public readonly UiPainter Painter;

    public InterfaceWindow(World world, int width, int height)
    {
        if (!WindowHost.HasDisplay()) throw new InvalidOperationException("A window needs a display (DISPLAY is unset).");
        World = world;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        WindowHost.OpenWindow(width, height, "Sumway interface");
        world.Screen.Set(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 96f);
        Painter = new UiPainter(world.Log, world.Options.AssetDirectory);
    }

    /// <summary>Milliseconds the painter took in the last frame, its batch flushed.</summary>
    public double LastPaintMilliseconds { get; private set; }

    public void Frame(Vector2? pointer = null, bool down = false)
    {
        if (pointer is { } p) World.Input.SetPointer(p, down);
        World.RunFrame(1 / 60.0);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(120, 180, 230, 255));
        long start = Stopwatch.GetTimestamp();
        Painter.Draw(World);
        LastPaintMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Raylib.EndDrawing();
    }

    /// <summary>The last frame's pixels, read back from the screen.</summary>
    public Capture Grab() => new(Raylib.LoadImageFromScreen());

    public sealed class Capture(Raylib_cs.Image image) : IDisposable
    {
        public int Width => image.Width;
        public int Height => image.Height;

        /// <summary>The pixel at (x, y) counted from the bottom left, like interface coordinates.</summary>
        public (byte R, byte G, byte B, byte A) At(int x, int y)
        {
            // raylib answers reads outside the image with a warning each; thousands of them have taken test runs down.
            if (x < 0 || y < 0 || x >= image.Width || y >= image.Height)
                throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {image.Width} x {image.Height} frame.");
            var c = Raylib.GetImageColor(image, x, image.Height - 1 - y);
            return (c.R, c.G, c.B, c.A);
        }

        public void Save(string path) => Raylib.ExportImage(image, path);
        public void Dispose() => Raylib.UnloadImage(image);
    }

    public void Dispose()
    {
        Painter.Dispose();
        Raylib.CloseWindow();
    }
}
