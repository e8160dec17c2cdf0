/*
 * Turns the world's particles into quads in raylib's batch, once for each camera. The renderer
 * calls DrawCubes after the opaque meshes and DrawBillboards after the transparent ones; each
 * skips systems of the other mode, empty ones and layers the camera leaves out, culls the rest
 * particle by particle and returns how many it drew. Both flush the batch before restoring the
 * state they changed, because queued quads take the state in force at the flush. The constructor
 * and Dispose load and free a texture, so both need raylib's window open.
 */
using System.Numerics;
using Raylib_cs;
using Sumway.Engine;
using Sumway.Engine.Rendering;
using Color = Sumway.Engine.Color;

namespace Sumway.Window.Rendering;

/// <summary>
/// Draws particle systems through raylib's batched immediate mode: billboards as soft round sprites, cubes as six
/// quads shaded on the CPU by the scene's lights. Fog is applied to their colours here.
/// </summary>
internal sealed class ParticleDrawer : IDisposable
{
    readonly Texture2D _dot;
    /// <summary>
    /// Scratch list refilled for each billboard system, so drawing allocates no new list; index
    /// points into that system's Particles.
    /// </summary>
    readonly List<(float depth, int index)> _order = new();
    static readonly Vector3[] CubeNormals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };

    public ParticleDrawer()
    {
        // White throughout, with alpha falling to 0 outwards, so the vertex colour alone tints the
        // sprite.
        var img = Raylib.GenImageGradientRadial(64, 64, 0.25f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    /// <summary>Lit cubes, drawn with the opaque geometry (depth written).</summary>
    public int DrawCubes(World world, Camera cam, Frustum frustum)
    {
        int drawn = 0;
        var lights = world.Rendering.Lights;
        var settings = world.RenderSettings;
        var camPos = cam.Transform.Position;
        Rlgl.DisableBackfaceCulling();
        for (int si = 0; si < world.Rendering.ParticleSystems.Count; si++)
        {
            var ps = world.Rendering.ParticleSystems[si];
            if (ps.RenderMode != ParticleRenderMode.Cube || ps.ParticleCount == 0 || !cam.DrawsLayer(ps.GameObject.Layer)) continue;
            Rlgl.Begin((int)DrawMode.Quads);
            foreach (ref readonly var p in ps.Particles)
            {
                var pos = ps.WorldPosition(p);
                float half = p.Size * 0.5f;
                if (half <= 0f || !frustum.Intersects(new Bounds(pos, new Vector3(p.Size)))) continue;
                // Pitch turns at 0.7 of the yaw, so one angle tumbles the cube on two axes: a
                // rotation of 100 gives yaw 100 and pitch 70 degrees.
                var rot = Quaternion.CreateFromYawPitchRoll(p.Rotation * Mathf.Deg2Rad, p.Rotation * 0.7f * Mathf.Deg2Rad, 0f);
                float fog = settings.FogFactor(Vector3.Distance(pos, camPos));
                foreach (var n in CubeNormals)
                {
                    // Lighting needs the normal in world space, while Face takes the unrotated one
                    // and applies the rotation itself.
                    var wn = Vector3.Transform(n, rot);
                    var c = ps.Lit ? p.Color * Shade(world, lights, wn) : p.Color;
                    // Fog and light change only the colour; the particle's own alpha is put back
                    // at the end.
                    c = Color.Lerp(c, settings.FogColor.WithAlpha(c.A), fog) with { A = p.Color.A };
                    Face(pos, rot, n, half, c);
                }
                drawn++;
            }
            Rlgl.End();
        }
        // The batch keeps the quads until it is drawn: draw it while culling is still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        return drawn;
    }

    /// <summary>Billboards, after the transparent geometry: depth tested, not written, blended as each system asks.</summary>
    public int DrawBillboards(World world, Camera cam, Frustum frustum)
    {
        int drawn = 0;
        var settings = world.RenderSettings;
        var camPos = cam.Transform.Position;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var forward = cam.Transform.Forward;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int si = 0; si < world.Rendering.ParticleSystems.Count; si++)
        {
            var ps = world.Rendering.ParticleSystems[si];
            if (ps.RenderMode != ParticleRenderMode.Billboard || ps.ParticleCount == 0 || !cam.DrawsLayer(ps.GameObject.Layer)) continue;
            Raylib.BeginBlendMode(ps.Blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            var particles = ps.Particles;
            _order.Clear();
            for (int i = 0; i < particles.Length; i++)
            {
                var pos = ps.WorldPosition(particles[i]);
                // Depth is measured along the view direction, not as distance from the eye, so
                // sprites on a plane parallel to the screen tie.
                if (particles[i].Size > 0f && frustum.Intersects(new Bounds(pos, new Vector3(particles[i].Size))))
                    _order.Add((Vector3.Dot(pos - camPos, forward), i));
            }
            // Alpha-blended sprites look right only far to near; additive ones add up in any order.
            if (ps.Blend == ParticleBlend.Alpha) _order.Sort((a, b) => b.depth.CompareTo(a.depth));
            Rlgl.SetTexture(_dot.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            foreach (var (depth, i) in _order)
            {
                ref readonly var p = ref particles[i];
                var pos = ps.WorldPosition(p);
                var c = p.Color;
                float fog = settings.FogFactor(Vector3.Distance(pos, camPos));
                // Blending towards the fog colour would add its light to the picture, so additive
                // sprites fade out instead: fog 0.25 leaves a factor of 0.75.
                if (ps.Blend == ParticleBlend.Additive) c *= 1f - fog;
                else c = Color.Lerp(c, settings.FogColor.WithAlpha(c.A), fog) with { A = c.A };
                float angle = p.Rotation * Mathf.Deg2Rad;
                float s = p.Size * 0.5f;
                // Turns the camera's right and up axes within the screen plane: at 90 degrees r
                // becomes up and u becomes minus right, each half a sprite long.
                var r = (right * MathF.Cos(angle) + up * MathF.Sin(angle)) * s;
                var u = (-right * MathF.Sin(angle) + up * MathF.Cos(angle)) * s;
                var col = c.ToRaylib();
                Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                Rlgl.TexCoord2f(0, 0); V(pos - r + u);
                Rlgl.TexCoord2f(0, 1); V(pos - r - u);
                Rlgl.TexCoord2f(1, 1); V(pos + r - u);
                Rlgl.TexCoord2f(1, 0); V(pos + r + u);
                drawn++;
            }
            Rlgl.End();
            // Back to the default texture, so that later untextured shapes do not pick up the dot.
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return drawn;
    }

    /// <summary>
    /// Ambient plus a cosine term per light, without falloff: ambient 0.2 and a white light of
    /// intensity 1 at 60 degrees to the normal give 0.7. Sums above 1 are kept here and clamped in
    /// ToRaylib.
    /// </summary>
    static Color Shade(World world, IReadOnlyList<Light> lights, Vector3 normal)
    {
        var a = world.RenderSettings.AmbientColor;
        var sum = new Vector3(a.R, a.G, a.B);
        int n = 0;
        for (int li = 0; li < lights.Count; li++)
        {
            var l = lights[li];
            // Lights past the first MaxLights in list order are ignored.
            if (n++ == LitShader.MaxLights) break;
            float d = MathF.Max(0f, Vector3.Dot(normal, -Vector3.Normalize(l.Direction)));
            sum += new Vector3(l.Color.R, l.Color.G, l.Color.B) * (l.Intensity * d);
        }
        return new Color(sum.X, sum.Y, sum.Z, 1f);
    }

    static void Face(Vector3 center, Quaternion rot, Vector3 n, float half, Color color)
    {
        // Two axes spanning the face; the order does not matter with culling off.
        var t = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
        // The cross product needs t not parallel to n, hence UnitX for the Y faces; otherwise b
        // would be zero and the face would collapse to a line.
        var b = Vector3.Cross(n, t);
        var c = center + Vector3.Transform(n * half, rot);
        var tt = Vector3.Transform(t * half, rot);
        var bb = Vector3.Transform(b * half, rot);
        var col = color.ToRaylib();
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        // Corners must go round the edge; swapping two neighbours would cross the quad over
        // itself.
        V(c - tt - bb); V(c - tt + bb); V(c + tt + bb); V(c + tt - bb);
    }

    static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    public void Dispose() => Raylib.UnloadTexture(_dot);
}
