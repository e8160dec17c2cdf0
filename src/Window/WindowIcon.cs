using Raylib_cs;
using Sumway.Engine;

namespace Sumway.Window;

/// <summary>
/// Gives the window the game's icon at every size there is a picture for (the desktop picks the one it needs for the
/// title bar, the task list and the switcher: on X11 all of them go into _NET_WM_ICON).
/// </summary>
internal static class WindowIcon
{
    public static unsafe void Set(IReadOnlyList<string> files, Log log)
    {
        if (files.Count == 0) return;
        var images = new List<Image>();
        try
        {
            foreach (var file in files)
            {
                var image = Raylib.LoadImage(file);
                if (image.Width <= 0) { log.Warning($"WindowIcon: {file} is not a picture; left out"); continue; }
                // The window system takes 8-bit RGBA only.
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                images.Add(image);
            }
            if (images.Count == 0) return;
            var array = images.ToArray();
            fixed (Image* first = array) Raylib.SetWindowIcons(first, array.Length);
        }
        finally
        {
            foreach (var image in images) Raylib.UnloadImage(image);
        }
    }
}
