using Raylib_cs;
using Sumway.Engine;

namespace Sumway.Window;

/// <summary>Writes one PNG of the window when game time first reaches the asked moment; the game goes on.</summary>
internal sealed class ScreenshotWriter(string? path, double at, Log log)
{
    bool _done = path == null;

    /// <summary>Call after everything is drawn and before the frame is shown.</summary>
    public void OnFrameDrawn(World world)
    {
        if (_done || world.Clock.FrameTime < at) return;
        _done = true;
        Write(path!, log);
    }

    /// <summary>Reads the window's pixels and writes them as a PNG, making the folder if needed.</summary>
    public static bool Write(string path, Log log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) log.Info($"Screenshot written to {full}");
            else log.Error($"Screenshot could not be written to {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Screenshot path '{path}' is not usable: {e.Message}");
            return false;
        }
    }
}
