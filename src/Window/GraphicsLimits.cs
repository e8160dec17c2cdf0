using System.Runtime.InteropServices;

namespace Sumway.Window;

/// <summary>The window size was refused: larger than the display's graphics can draw.</summary>
public sealed class WindowSizeException(string message) : Exception(message);

/// <summary>What the graphics driver can draw, asked of OpenGL once the window's context is current.</summary>
internal static unsafe partial class GraphicsLimits
{
    const int GlMaxTextureSize = 0x0D33;
    const int GlMaxViewportDims = 0x0D3A;
    const int GlMaxRenderbufferSize = 0x84E8;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegerv(int name, int* values);

    /// <summary>The longest side a window may have and still be drawn through offscreen targets; 0 when it can't be asked.</summary>
    public static int MaxSide()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            int texture = Get(GlMaxTextureSize), renderbuffer = Get(GlMaxRenderbufferSize);
            int* viewport = stackalloc int[2];
            viewport[0] = viewport[1] = 0;
            GetIntegerv(GlMaxViewportDims, viewport);
            int side = int.MaxValue;
            foreach (int v in new[] { texture, renderbuffer, viewport[0], viewport[1] })
                if (v > 0) side = Math.Min(side, v);
            return side == int.MaxValue ? 0 : side;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    static int Get(int name)
    {
        int value = 0;
        GetIntegerv(name, &value);
        return value;
    }
}
