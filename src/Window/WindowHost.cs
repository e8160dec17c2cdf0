using Raylib_cs;
using Sumway.Engine;

namespace Sumway.Window;

/// <summary>Runs a world in a native window against the real clock.</summary>
public sealed class WindowHost(WindowSettings settings)
{
    /// <summary>Raylib crashes the process without a display, so check first.</summary>
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public void Run(World world, Func<bool> shouldStop, long maxFrames = long.MaxValue)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        Raylib.SetTargetFPS(world.Clock.TargetFrameRate);
        try
        {
            long frames = 0;
            while (!Raylib.WindowShouldClose() && !shouldStop() && frames < maxFrames)
            {
                world.RunFrame(Raylib.GetFrameTime());
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(120, 180, 230, 255));
                Raylib.EndDrawing();
                frames++;
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
