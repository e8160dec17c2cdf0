/*
 * Checks the state that drawing relies on: a renderer's materials and world bounds, the world's
 * list of live renderers, and the fog, render scale and sky colour settings. Nothing is drawn; the
 * tests set properties and read back the results. Renderer tests create their own world, while the
 * settings tests need only a settings object.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;

namespace Sumway.Engine.Tests.Rendering;

public class MeshRendererTests
{
    /// <summary>
    /// Two opposite corners are enough here, as only the bounds are used; the mesh has no triangles
    /// to draw.
    /// </summary>
    static Mesh UnitCube()
    {
        var m = new Mesh("cube") { Vertices = new[] { new Vector3(-0.5f), new Vector3(0.5f) } };
        m.RecalculateBounds();
        return m;
    }

    [Fact]
    public void Material_is_cloned_once_and_leaves_the_shared_one_alone()
    {
        using var world = new World();
        var shared = new Material("Shared") { Color = Color.Red };
        var a = world.CreateObject("a").AddComponent<MeshRenderer>();
        var b = world.CreateObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The first read of Material makes the clone, and later reads return the same one. The
        // clone also takes the place of this renderer's SharedMaterial, while the other renderer
        // keeps the common material and its red colour.
        var own = a.Material;
        own.Color = Color.Green;
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);

        // Assigning a new shared material drops the instance; the next access clones the new one.
        var other = new Material("Other") { Color = Color.Blue };
        a.SharedMaterial = other;
        Assert.NotSame(own, a.Material);
        Assert.Equal(Color.Blue, a.Material.Color);
        Assert.Equal(Color.Blue, other.Color);
    }

    [Fact]
    public void World_bounds_follow_position_scale_and_rotation()
    {
        using var world = new World();
        var go = world.CreateObject("box");
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = UnitCube();
        go.Transform.Position = new Vector3(10, 0, 0);
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        Assert.Equal(new Vector3(2, 1, 1), r.WorldBounds.Size);
        Assert.Equal(new Vector3(10, 0, 0), r.WorldBounds.Center);

        go.Transform.EulerAngles = new Vector3(0, 45, 0);
        // World bounds stay aligned to the axes, so a turned box needs larger ones. A 2 by 1
        // footprint at 45° spans 2 × 0.707 + 1 × 0.707 = 2.121 along both x and z.
        float diag = (2f + 1f) / MathF.Sqrt(2f);
        Assert.Equal(diag, r.WorldBounds.Size.X, 3);
        Assert.Equal(diag, r.WorldBounds.Size.Z, 3);
    }

    [Fact]
    public void Registry_holds_only_live_renderers()
    {
        using var world = new World();
        var go = world.CreateObject("x");
        var r = go.AddComponent<MeshRenderer>();
        Assert.Contains(r, world.Rendering.Renderers);
        // Leaving the list takes effect at once, with no frame run in between.
        go.SetActive(false);
        Assert.DoesNotContain(r, world.Rendering.Renderers);
        go.SetActive(true);
        // The object is made active again first, so that its renderer is back in the list when it
        // is destroyed. The list is checked after one frame has run.
        world.Destroy(go);
        world.RunFrame(1 / 60.0);
        Assert.Empty(world.Rendering.Renderers);
    }

    /// <summary>
    /// The factor is (distance - 30) / 90 held to 0..1: 75 gives 45 / 90 = 0.5, and a distance of 0
    /// gives 0, not a negative value.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 0f)]
    [InlineData(75f, 0.5f)]
    [InlineData(120f, 1f)]
    public void Fog_is_linear_between_start_and_end(float distance, float expected)
    {
        var s = new RenderSettings { Fog = true, FogStartDistance = 30f, FogEndDistance = 120f };
        Assert.Equal(expected, s.FogFactor(distance), 4);
        s.Fog = false;
        Assert.Equal(0f, s.FogFactor(distance));
    }

    /// <summary>
    /// Values below 0.25 are raised to it and values above 1 lowered to it. NaN needs its own case,
    /// because comparisons with it are false and a plain clamp would let it through.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void Render_scale_stays_in_range(float set, float expected) =>
        Assert.Equal(expected, new RenderSettings { RenderScale = set }.RenderScale);
}

public class SkyColorsTests
{
    /// <summary>
    /// Three different colours, so a swapped or repeated entry in the result shows up.
    /// </summary>
    static readonly Color Top = new(0, 0, 1), Horizon = new(1, 1, 1), Bottom = new(0, 1, 0);

    [Fact]
    public void Without_a_skybox_material_the_settings_gradient_is_used()
    {
        var s = new RenderSettings { SkyTopColor = Top, SkyHorizonColor = Horizon, SkyBottomColor = Bottom };
        Assert.Equal((Top, Horizon, Bottom), s.SkyColors());
    }

    /// <summary>
    /// The bottom colour is left unset on the material, so the horizon colour has to stand in for
    /// it.
    /// </summary>
    [Fact]
    public void A_skybox_material_gives_its_gradient_colours_filling_gaps_with_the_horizon()
    {
        var sky = new Material("Sky");
        sky.SetColor(RenderSettings.SkyTopColorProperty, Top);
        sky.SetColor(RenderSettings.SkyHorizonColorProperty, Horizon);
        var s = new RenderSettings { Skybox = sky };
        Assert.Equal((Top, Horizon, Horizon), s.SkyColors());
    }

    /// <summary>
    /// The material sets only its main colour and none of the gradient properties, so that colour
    /// is used for top, horizon and bottom alike.
    /// </summary>
    [Fact]
    public void A_plain_skybox_material_is_one_flat_colour()
    {
        var s = new RenderSettings { Skybox = new Material("Flat") { Color = Bottom } };
        Assert.Equal((Bottom, Bottom, Bottom), s.SkyColors());
    }
}
