using Sumway.Engine;

namespace Sumway.Window;

/// <summary>
/// Where the window was and how large when the game last closed, and whether it was in full screen: kept in the
/// preferences, so the next start opens it the same way (placed back onto a monitor that exists). The first start
/// picks a portrait size that fits the screen.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string Prefix = "Sumway.Window.";

    /// <summary>The placement the last game left, or null when none was kept (or what was kept is no placement).</summary>
    public static WindowPlacement? Read(World world)
    {
        var p = world.Preferences;
        int w = p.GetInt(Prefix + "Width", 0), h = p.GetInt(Prefix + "Height", 0);
        if (w < 64 || h < 64 || w > 16384 || h > 16384) return null;
        return new WindowPlacement(p.GetInt(Prefix + "X", 0), p.GetInt(Prefix + "Y", 0), w, h, p.GetInt(Prefix + "FullScreen", 0) == 1);
    }

    public void Write(World world)
    {
        var p = world.Preferences;
        p.SetInt(Prefix + "X", X);
        p.SetInt(Prefix + "Y", Y);
        p.SetInt(Prefix + "Width", Width);
        p.SetInt(Prefix + "Height", Height);
        p.SetInt(Prefix + "FullScreen", FullScreen ? 1 : 0);
    }

    /// <summary>
    /// How the window opens: at <paramref name="given"/> (--size), else as the last game left it (no larger than the
    /// screen, placed back onto a monitor once open), else at the first start in a portrait size that fits the screen,
    /// else at <paramref name="fallback"/>. Full screen is remembered either way.
    /// </summary>
    public static WindowOpening Opening(WindowPlacement? kept, (int Width, int Height)? screen, (int Width, int Height)? given,
        (int Width, int Height) fallback)
    {
        bool full = kept?.FullScreen ?? false;
        if (given is { } g) return new WindowOpening(g.Width, g.Height, null, full, screen);
        if (kept != null)
        {
            int w = screen is { } s ? Math.Min(kept.Width, s.Width) : kept.Width;
            int h = screen is { } t ? Math.Min(kept.Height, t.Height) : kept.Height;
            return new WindowOpening(w, h, (kept.X, kept.Y), full, screen);
        }
        if (screen is { } first)
        {
            var (w, h) = FirstSize(first.Width, first.Height);
            return new WindowOpening(w, h, null, false, screen);
        }
        return new WindowOpening(fallback.Width, fallback.Height, null, false, screen);
    }

    /// <summary>A first window: as tall as nine tenths of the screen allow, in the game's portrait shape, and no wider than the screen.</summary>
    public static (int Width, int Height) FirstSize(int screenWidth, int screenHeight)
    {
        int h = screenHeight * 9 / 10;
        int w = h * PortraitViewport.AspectWidth / PortraitViewport.AspectHeight;
        if (w > screenWidth * 9 / 10)
        {
            w = screenWidth * 9 / 10;
            h = w * PortraitViewport.AspectHeight / PortraitViewport.AspectWidth;
        }
        return (Math.Max(64, w), Math.Max(64, h));
    }

    /// <summary>
    /// The window placed onto the monitor that holds most of it (the first one when none does), no larger than that
    /// monitor and wholly on it: a monitor unplugged since, or a smaller one, never leaves the window out of reach.
    /// </summary>
    public static Rect ClampOnto(Rect window, IReadOnlyList<Rect> monitors)
    {
        if (monitors.Count == 0) return window;
        var best = monitors[0];
        float most = -1f;
        foreach (var m in monitors)
        {
            float overlap = Math.Max(0f, Math.Min(window.X + window.Width, m.X + m.Width) - Math.Max(window.X, m.X))
                          * Math.Max(0f, Math.Min(window.Y + window.Height, m.Y + m.Height) - Math.Max(window.Y, m.Y));
            if (overlap > most) { most = overlap; best = m; }
        }
        float w = Math.Min(window.Width, best.Width), h = Math.Min(window.Height, best.Height);
        float x = Math.Clamp(window.X, best.X, best.X + best.Width - w), y = Math.Clamp(window.Y, best.Y, best.Y + best.Height - h);
        return new Rect(x, y, w, h);
    }
}

/// <summary>The window's size and place to open with, and the game's screen it gives (full screen: the portrait picture on the screen).</summary>
public sealed record WindowOpening(int Width, int Height, (int X, int Y)? Position, bool FullScreen, (int Width, int Height)? Screen)
{
    public PortraitViewport GameScreen => FullScreen && Screen is { } s
        ? PortraitViewport.Of(s.Width, s.Height, true)
        : new PortraitViewport(0, 0, Width, Height);
}
