using System.Numerics;
using Raylib_cs;
using Sumway.Engine;
using Sumway.Engine.Rendering;

namespace Sumway.Window.Rendering;

/// <summary>A camera's sky: a vertical gradient pinned to the horizon, or the skybox material's picture.</summary>
internal sealed class SkyDrawer(TextureCache textures)
{
    /// <summary>
    /// Clears the view to the sky. A picture is drawn now; a gradient only says it is wanted (true), and is drawn by
    /// <see cref="DrawBehind"/> once the opaque scene is in, where nothing else is.
    /// </summary>
    public bool Clear(World world, int width, int height)
    {
        var settings = world.RenderSettings;
        var (_, horizon, _) = settings.SkyColors();
        Raylib.ClearBackground(horizon.ToRaylib());
        if (settings.Skybox?.Texture is { } path && textures.GetResource(path) is { } tex)
        {
            var tint = settings.Skybox.Color.ToRaylib();
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, tint);
            return false;
        }
        return true;
    }

    /// <summary>
    /// The gradient at the far plane with the depth test on, in window pixels (2D drawing): it colours only the
    /// pixels the scene left empty, so software GL shades each pixel once instead of the sky and then the scene.
    /// </summary>
    public void DrawBehind(World world, Camera cam, int width, int height)
    {
        var (top, horizon, bottom) = world.RenderSettings.SkyColors();
        float horizonY = HorizonRow(cam, height);
        int h = height;
        int y0 = (int)MathF.Round(horizonY);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        // Above: top colour fading into the horizon over one screen height; below: into the ground colour faster.
        Band(width, y0 - 2 * h, y0 - h, top.ToRaylib(), top.ToRaylib());
        Band(width, y0 - h, y0, top.ToRaylib(), horizon.ToRaylib());
        Band(width, y0, y0 + h / 2, horizon.ToRaylib(), bottom.ToRaylib());
        Band(width, y0 + h / 2, y0 + h / 2 + 2 * h, bottom.ToRaylib(), bottom.ToRaylib());
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    /// <summary>A full-width band from row y0 down to row y1; z = -1 is the far plane of the 2D projection (depth 1).</summary>
    static void Band(int width, int y0, int y1, Raylib_cs.Color upper, Raylib_cs.Color lower)
    {
        Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A);
        Rlgl.Vertex3f(0, y0, -1f);
        Rlgl.Color4ub(lower.R, lower.G, lower.B, lower.A);
        Rlgl.Vertex3f(0, y1, -1f);
        Rlgl.Vertex3f(width, y1, -1f);
        Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A);
        Rlgl.Vertex3f(width, y0, -1f);
    }

    /// <summary>Row (from the top) where the horizon crosses the view, possibly outside it.</summary>
    static float HorizonRow(Camera cam, int height)
    {
        var f = cam.Transform.Forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        if (flat.LengthSquared() < 1e-6f) return f.Y < 0f ? -height : 2f * height;
        // A far point at eye level lies on the horizon.
        var v = cam.WorldToViewportPoint(cam.Transform.Position + Vector3.Normalize(flat) * 1000f);
        if (v.Z <= 0f) return f.Y < 0f ? -height : 2f * height;
        return Math.Clamp((1f - v.Y) * height, -3f * height, 4f * height);
    }
}
