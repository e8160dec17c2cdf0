using System.Numerics;

namespace Sumway.Window;

/// <summary>
/// Draws text in window pixels (origin top left, y down, as raylib draws). <paramref name="size"/> is the line
/// height in pixels. Lives on the window's thread.
/// </summary>
public interface ITextDrawer
{
    Vector2 Measure(string text, float size);

    /// <summary>Draws with the text's <paramref name="origin"/> (pixels from its top left) at <paramref name="position"/>, turned clockwise by <paramref name="rotationDegrees"/>.</summary>
    void Draw(string text, Vector2 position, Vector2 origin, float rotationDegrees, float size, Sumway.Engine.Color color);
}
