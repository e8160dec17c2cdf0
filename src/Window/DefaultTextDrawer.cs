using System.Numerics;
using Raylib_cs;

namespace Sumway.Window;

/// <summary>raylib's built-in font: Latin only, always there; used until a bundled font drawer is given.</summary>
internal sealed class DefaultTextDrawer : ITextDrawer
{
    public Vector2 Measure(string text, float size) =>
        Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, size, Spacing(size));

    public void Draw(string text, Vector2 position, Vector2 origin, float rotationDegrees, float size, Sumway.Engine.Color color) =>
        Raylib.DrawTextPro(Raylib.GetFontDefault(), text, position, origin, rotationDegrees, size, Spacing(size), color.ToRaylib());

    static float Spacing(float size) => MathF.Max(1f, size / 10f);
}
