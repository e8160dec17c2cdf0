using System.Numerics;
using Raylib_cs;

namespace Sumway.Window.Ui;

/// <summary>
/// Emits textured quads given in an element's own space (y up) through its own-space-to-screen matrix, into
/// raylib's batch (y down). Every interface draw is one of these, so rotated, flipped and scaled elements all draw alike.
/// </summary>
internal sealed class QuadBatch
{
    Matrix3x2 _toScreen = Matrix3x2.Identity;
    float _screenHeight;
    bool _flipY = true;

    public int QuadCount { get; private set; }

    /// <param name="screenHeight">The window's height, to turn the interface's y-up pixels into raylib's y-down ones.</param>
    /// <param name="flipY">False when the transforms already map to raylib's window pixels (y down).</param>
    public void Begin(float screenHeight, bool flipY = true)
    {
        _screenHeight = screenHeight;
        _flipY = flipY;
        QuadCount = 0;
        // Flipped elements reverse the winding; the interface has no back faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    public Matrix3x2 Transform
    {
        get => _toScreen;
        set => _toScreen = value;
    }

    /// <summary>Pixels on screen per own-space unit (the larger axis, for choosing glyph sizes).</summary>
    public float Scale => MathF.Max(new Vector2(_toScreen.M11, _toScreen.M12).Length(), new Vector2(_toScreen.M21, _toScreen.M22).Length());

    /// <summary>
    /// A rectangle from (x0, y0) to (x1, y1) in own space, showing the texture's part from (u0, v0) at its
    /// top left to (u1, v1) at its bottom right (texture coordinates run downwards).
    /// </summary>
    public void Quad(uint texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color color)
    {
        if (color.A == 0 || x0 == x1 || y0 == y1) return;
        QuadCount++;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(x0, y1, u0, v0);
        Vertex(x0, y0, u0, v1);
        Vertex(x1, y0, u1, v1);
        Vertex(x1, y1, u1, v0);
        Rlgl.End();
    }

    /// <summary>
    /// A texture with a white point at (u, v) for flat fills; sharing the texture of rounded corners keeps flat and
    /// rounded rectangles in one draw call.
    /// </summary>
    public (uint Texture, float U, float V)? SolidSource { get; set; }

    public void Solid(float x0, float y0, float x1, float y1, Color color)
    {
        if (SolidSource is var (texture, u, v)) Quad(texture, x0, y0, x1, y1, u, v, u, v, color);
        else Quad(Rlgl.GetTextureIdDefault(), x0, y0, x1, y1, 0, 0, 1, 1, color);
    }

    /// <summary>A hollow box, for characters no font has.</summary>
    public void Frame(float x0, float y0, float x1, float y1, float thickness, Color color)
    {
        Solid(x0, y0, x1, y0 + thickness, color);
        Solid(x0, y1 - thickness, x1, y1, color);
        Solid(x0, y0 + thickness, x0 + thickness, y1 - thickness, color);
        Solid(x1 - thickness, y0 + thickness, x1, y1 - thickness, color);
    }

    void Vertex(float x, float y, float u, float v)
    {
        var p = Vector2.Transform(new Vector2(x, y), _toScreen);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, _flipY ? _screenHeight - p.Y : p.Y);
    }

    public static Color ToRaylib(Engine.Color c, float alpha)
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new Color(B(c.R), B(c.G), B(c.B), B(c.A * alpha));
    }
}
