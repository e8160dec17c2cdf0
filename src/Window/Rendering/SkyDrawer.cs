using System.Numerics;
using Raylib_cs;
using Sumway.Engine;
using Sumway.Engine.Rendering;

namespace Sumway.Window.Rendering;

/// <summary>Clears a camera's view to the sky: a vertical gradient pinned to the horizon, or the skybox material's picture.</summary>
internal sealed class SkyDrawer(TextureCache textures)
{
    public void Draw(World world, Camera cam, int width, int height)
    {
        var settings = world.RenderSettings;
        var (top, horizon, bottom) = settings.SkyColors();
        Raylib.ClearBackground(horizon.ToRaylib());

        if (settings.Skybox?.Texture is { } path && textures.GetResource(path) is { } tex)
        {
            var tint = settings.Skybox.Color.ToRaylib();
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, tint);
            return;
        }

        float horizonY = HorizonRow(cam, height);
        int h = height;
        int y0 = (int)MathF.Round(horizonY);
        // Above: top colour fading into the horizon over one screen height; below: into the ground colour faster.
        Raylib.DrawRectangle(0, y0 - 2 * h, width, h, top.ToRaylib());
        Raylib.DrawRectangleGradientV(0, y0 - h, width, h, top.ToRaylib(), horizon.ToRaylib());
        Raylib.DrawRectangleGradientV(0, y0, width, h / 2, horizon.ToRaylib(), bottom.ToRaylib());
        Raylib.DrawRectangle(0, y0 + h / 2, width, 2 * h, bottom.ToRaylib());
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
