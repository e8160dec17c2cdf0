using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Sumway.Engine;
using Sumway.Engine.Input;
using Sumway.Window.Input;
using Sumway.Window.Rendering;

namespace Sumway.Window;

/// <summary>
/// Runs a world in a native window against the real clock: each frame it writes the screen facts and the raw
/// input into the world, runs the world's frame (which draws through the renderer), takes the screenshot when due,
/// shows the frame and waits for the next one.
/// </summary>
public sealed class WindowHost(WindowSettings settings)
{
    /// <summary>Raylib crashes the process without a display, so check first.</summary>
    public static bool HasDisplay() => HasDisplay(OperatingSystem.IsWindows() || OperatingSystem.IsMacOS(), Environment.GetEnvironmentVariable);

    /// <summary>
    /// Windows and macOS always have their desktop; elsewhere the window needs an X or Wayland display to connect to,
    /// which the environment names.
    /// </summary>
    public static bool HasDisplay(bool desktopSystem, Func<string, string?> environment) =>
        desktopSystem ||
        !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));

    /// <summary>The screen's size before any window is open (X11), for the first window's size; null where it can't be asked.</summary>
    public static (int Width, int Height)? ScreenSize() => DisplayConnection.ScreenSize();

    /// <summary>Makes the text drawer once the window exists (fonts need the graphics context); the interface's fonts when null.</summary>
    public Func<ITextDrawer>? TextDrawerFactory { get; init; }

    /// <summary>
    /// Called once per frame after the window's input is read, before the world's frame (tests inject input here; one
    /// that writes the pointer turns <see cref="WindowSettings.ReadPointer"/> off, as every press written is routed).
    /// </summary>
    public Action<World>? BeforeFrame { get; init; }

    /// <summary>Called once per frame after drawing and before the frame is shown (benchmarks and tests read it here).</summary>
    public Action<World>? AfterFrameDrawn { get; init; }

    public void Run(World world, Func<bool> shouldStop, long maxFrames = long.MaxValue)
    {
        if (!HasDisplay()) throw new InvalidOperationException("A display is needed for the window (DISPLAY / WAYLAND_DISPLAY unset).");
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeHeap.Configure();
        OpenWindow(settings.Width, settings.Height, settings.Title);
        X11ErrorWatch.Install(settings.WindowLost);
        // A window the driver can't draw into crashes later in the renderer: refuse it now, with the limit.
        int maxSide = GraphicsLimits.MaxSide();
        if (maxSide > 0 && (settings.Width > maxSide || settings.Height > maxSide))
        {
            Raylib.CloseWindow();
            throw new WindowSizeException($"--size {settings.Width}x{settings.Height} is larger than the graphics here can draw (at most {maxSide}x{maxSide}).");
        }
        Raylib.SetWindowMinSize(64, 64);
        WindowIcon.Set(settings.IconFiles, world.Log);
        if (settings.Position is { } at) PlaceOnAMonitor(at.X, at.Y);
        var windowed = Placement(false);
        if (settings.FullScreen) Raylib.ToggleBorderlessWindowed();
        // Frames are paced here rather than by raylib, so that the work of a frame can be timed without the wait.
        Raylib.SetTargetFPS(0);
        Raylib.SetExitKey(KeyboardKey.Null);
        var previousRenderer = world.Renderer;
        var renderer = new RaylibRenderer(world, TextDrawerFactory?.Invoke());
        var screenshot = new ScreenshotWriter(settings.ScreenshotPath, settings.ScreenshotAt, world.Log);
        var recorder = settings.RecordDir != null ? new FrameRecorder(settings.RecordDir, world.Log) : null;
        world.Renderer = renderer;
        WindowInput? input = null;
        try
        {
            input = WindowInput.Open(settings.Title, settings.ReadPointer, world.Log);
            var monitor = new MonitorFacts();
            var clock = Stopwatch.StartNew();
            double last = clock.Elapsed.TotalSeconds;
            long frames = 0;
            while (!Raylib.WindowShouldClose() && !X11ErrorWatch.WindowLost && !shouldStop() && frames < maxFrames)
            {
                double start = clock.Elapsed.TotalSeconds;
                double dt = frames == 0 ? 1.0 / Math.Max(1, world.Clock.TargetFrameRate) : start - last;
                last = start;
                if (recorder != null) dt = FrameRecorder.FrameTime(world);

                bool fullScreen = IsFullScreen;
                if (!fullScreen) windowed = Placement(false);
                var viewport = PortraitViewport.Of(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), fullScreen);
                renderer.Viewport = viewport.IsWholeWindow(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) ? null : viewport;
                input.Viewport = renderer.Viewport;
                WriteScreen(world, monitor, start, viewport, settings.SafeAreaInsets);
                world.App.NotifyPause(Raylib.IsWindowMinimized());
                world.App.NotifyFocus(Raylib.IsWindowFocused());
                input.Read(world);
                BeforeFrame?.Invoke(world);
                world.RunFrame(dt);
                if (settings.SafeAreaInsets is { } insets) NotchOverlay.Draw(viewport.Width, viewport.Height, insets);
                if (FullScreenAsked(world.Input)) Raylib.ToggleBorderlessWindowed();
                screenshot.OnFrameDrawn(world);
                recorder?.OnFrameDrawn(world);
                AfterFrameDrawn?.Invoke(world);
                renderer.EndFrame(world.RenderStats);
                frames++;

                double work = clock.Elapsed.TotalSeconds - start;
                world.RenderStats.FrameCpuMs = work * 1000.0;
                int fps = world.Clock.TargetFrameRate;
                if (fps > 0 && recorder == null)
                {
                    double wait = 1.0 / fps - work;
                    if (wait > 0) Raylib.WaitTime(wait);
                }
            }
        }
        finally
        {
            if (settings.RememberPlacement && !X11ErrorWatch.WindowLost) (windowed with { FullScreen = IsFullScreen }).Write(world);
            recorder?.Finish();
            input?.Dispose();
            world.Renderer = previousRenderer;
            X11ErrorWatch.Release();
            if (X11ErrorWatch.WindowLost)
            {
                // Its graphics are gone with the window: releasing them crashes the driver, and the process ends anyway.
                world.Log.Warning($"Window: the display reported an error (X error {X11ErrorWatch.ErrorCode}; the window was destroyed from outside?); the game ends as after a close");
            }
            else
            {
                renderer.Dispose();
                Raylib.CloseWindow();
            }
        }
    }

    /// <summary>Opens raylib's window once the display is sure to accept it (see <see cref="DisplayConnection"/>).</summary>
    internal static void OpenWindow(int width, int height, string title)
    {
        nint held = DisplayConnection.Hold(TimeSpan.FromSeconds(5));
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            DisplayConnection.Release(held);
        }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
    }

    /// <summary>The game's screen is the viewport: its size, the monitor's density, and the safe area inside it.</summary>
    static void WriteScreen(World world, MonitorFacts monitor, double now, PortraitViewport viewport, (int Left, int Top, int Right, int Bottom)? insets)
    {
        int w = viewport.Width, h = viewport.Height;
        world.Screen.Set(w, h, monitor.Dpi(w, h, now), Screen.SafeAreaOf(w, h, insets));
    }

    static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>F11, or Alt+Enter: full screen on and off.</summary>
    static bool FullScreenAsked(InputState input) =>
        input.GetKeyDown(Key.F11) || (input.GetKeyDown(Key.Enter) && (input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt)));

    /// <summary>The window's place and size now.</summary>
    static WindowPlacement Placement(bool fullScreen)
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), fullScreen);
    }

    /// <summary>Moves the window to a place kept from an earlier game, put back onto a monitor that exists now.</summary>
    static void PlaceOnAMonitor(int x, int y)
    {
        var monitors = new List<Rect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            monitors.Add(new Rect(p.X, p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        var r = WindowPlacement.ClampOnto(new Rect(x, y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), monitors);
        if (r.Width != Raylib.GetScreenWidth() || r.Height != Raylib.GetScreenHeight()) Raylib.SetWindowSize((int)r.Width, (int)r.Height);
        Raylib.SetWindowPosition((int)r.X, (int)r.Y);
    }

    /// <summary>The safe area for insets (left, top, right, bottom) in window pixels, origin at the bottom left; the whole window without.</summary>
    /// <summary>
    /// The monitor's dots per inch, asked again only when the window's size changes or every few seconds (it may
    /// have moved to another monitor): each question is several round trips to the display server.
    /// </summary>
    sealed class MonitorFacts
    {
        const double RecheckSeconds = 2.0;
        int _width = -1, _height = -1;
        double _checkedAt;
        float _dpi = 96f;

        public float Dpi(int width, int height, double now)
        {
            if (width != _width || height != _height || now - _checkedAt >= RecheckSeconds)
            {
                _dpi = MonitorDpi();
                _width = width;
                _height = height;
                _checkedAt = now;
            }
            return _dpi;
        }
    }

    /// <summary>Dots per inch from the monitor's size in pixels and millimetres; 96 when it does not say or says nonsense.</summary>
    static float MonitorDpi()
    {
        int m = Raylib.GetCurrentMonitor();
        int px = Raylib.GetMonitorWidth(m), mm = Raylib.GetMonitorPhysicalWidth(m);
        if (px <= 0 || mm <= 0) return 96f;
        float dpi = px / (mm / 25.4f);
        return dpi is >= 50f and <= 600f ? dpi : 96f;
    }
}
