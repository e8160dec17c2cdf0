using System.Numerics;
using Raylib_cs;
using Sumway.Engine;
using Sumway.Window;
using Sumway.Window.Ui;

namespace Sumway.Window.Tests.Ui;

/// <summary>Window tests share one process-wide raylib: they run one at a time.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;

/// <summary>
/// A bare raylib window that runs a world frame by frame with the interface painted over a plain background,
/// the pointer injected through the world's input, and the frame read back for pixel checks and screenshots.
/// </summary>
public sealed class RaylibLoop : IDisposable
{
    public readonly World World;
    public readonly UiPainter Painter;
    public readonly int Width, Height;

    public RaylibLoop(World world, int width, int height)
    {
        World = world;
        Width = width;
        Height = height;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Sumway interface test");
        world.Screen.Set(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 96f);
        Painter = new UiPainter(world.Log, Path.Combine(AppContext.BaseDirectory, "assets"));
    }

    public void Frame(Vector2? pointer = null, bool down = false)
    {
        if (pointer is { } p) World.Input.SetPointer(p, down);
        World.RunFrame(1 / 60.0);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(120, 180, 230, 255));
        Painter.Draw(World);
        Raylib.EndDrawing();
    }

    /// <summary>The last frame's pixels; (x, y) from the bottom left like interface coordinates.</summary>
    public sealed class Shot(Raylib_cs.Image image) : IDisposable
    {
        public unsafe Raylib_cs.Color At(int x, int y) => Raylib.GetImageColor(image, x, image.Height - 1 - y);
        public void Save(string path) => Raylib.ExportImage(image, path);
        public void Dispose() => Raylib.UnloadImage(image);
    }

    public Shot Capture() => new(Raylib.LoadImageFromScreen());

    /// <summary>Where screenshots go for a person to look at: $SUMWAY_SHOTS or the temp folder.</summary>
    public static string ShotPath(string name)
    {
        var dir = Environment.GetEnvironmentVariable("SUMWAY_SHOTS") ?? Path.Combine(Path.GetTempPath(), "sumway-shots");
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }

    public void Dispose()
    {
        Painter.Dispose();
        Raylib.CloseWindow();
    }
}
