/*
 * Converts float colours to raylib's bytes, rounding and clamping each channel: 0.5 gives 128, 1.5
 * gives 255.
 */
using RlColor = Raylib_cs.Color;

namespace Sumway.Window;

internal static class RaylibConvert
{
    public static RlColor ToRaylib(this Sumway.Engine.Color c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
