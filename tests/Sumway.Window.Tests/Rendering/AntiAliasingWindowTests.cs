/*
 * Draws one tilted white tile on a black sky under several render settings and measures the result
 * in two ways. The local function Blended builds a fresh world, runs four frames and returns the
 * number of mid-grey pixels together with the renderer's offscreen size. The size is compared in
 * each case, the pixel count only against a second run with one sample.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;
using Sumway.Window.Rendering;
using Color = Sumway.Engine.Color;
using Material = Sumway.Engine.Rendering.Material;

namespace Sumway.Window.Tests.Rendering;

/// <summary>The scene's offscreen target follows render scale and anti-aliasing, and supersampling really smooths edges.</summary>
[Collection("Window")]
public class AntiAliasingWindowTests
{
    [WindowTheory]
    [InlineData(1f, 1)]
    [InlineData(1f, 2)]
    [InlineData(1f, 4)]
    [InlineData(0.9f, 1)]
    [InlineData(0.9f, 4)]
    public void The_offscreen_target_has_the_size_of_its_configuration_and_more_samples_blend_more_edge_pixels(float scale, int samples)
    {
        int Blended(float s, int aa, out (int, int) target)
        {
            using var world = new World();
            world.Log.WriteToConsole = false;
            var rs = world.RenderSettings;
            rs.SkyTopColor = rs.SkyHorizonColor = rs.SkyBottomColor = new Color(0f, 0f, 0f);
            rs.RenderScale = s;
            rs.AntiAliasing = aa;
            var cam = world.CreateObject("Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>();
            // A white tile turned 20 degrees: its slanted edges are where anti-aliasing shows.
            var tile = world.CreateObject("Tile");
            tile.Transform.Position = new Vector3(0, 0, 6);
            tile.Transform.LocalRotation = Rotation.Euler(0, 0, 20);
            var r = tile.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Cube(new Vector3(3, 3, 0.01f));
            r.SharedMaterial = new Material { Color = new Color(1, 1, 1), Unlit = true };
            (int, int) seen = default;
            // The size is read from the live renderer while the window is open; the last of the
            // three callbacks sets the result.
            var grab = WindowRun.Frames(world, 4, 320, 480, beforeFrame: (w, _) => seen = ((RaylibRenderer)w.Renderer!).OffscreenTargetSize);
            target = seen;
            // Sky and unlit tile are black and white, so a red value from 41 to 214 marks a pixel
            // blended at an edge.
            return grab.Pixels.Count(p => p.R is > 40 and < 215);
        }
        int blended = Blended(scale, samples, out var size);
        // The expected size comes from the settings' own calculation, so this checks that the
        // renderer follows it, not the calculation itself.
        Assert.Equal(new RenderSettings { RenderScale = scale, AntiAliasing = samples }.OffscreenSize(320, 480), size);
        // Below full scale the upscale itself blurs edges, so only the full-scale picture is compared.
        if (samples > 1 && scale == 1f)
        {
            int plain = Blended(scale, 1, out _);
            Assert.True(blended > plain * 1.5, $"{samples} samples blended {blended} edge pixels, one sample {plain}");
        }
    }
}
