using Sumway.Engine;
using Sumway.Engine.Rendering;

/// <summary>The light and air of the main scene: the scenery around the road, the fog and the sun.</summary>
public static class SceneLook
{
    public static void Build(World world, BackgroundManager background)
    {
        Scenery.Create(world, background.GroundMaterial, background.GroundDetailMaterial);
        GameLayers.SetUp(world);
        var rs = world.RenderSettings;
        rs.Fog = true;
        // Thin over the course, so the next rows of numbers keep their own colours; the goal's tween to 100 starts
        // from here, and a course fog beyond that would make the goal the foggier.
        rs.FogStartDistance = 45f;
        rs.FogEndDistance = 95f;
        // A cool, slightly lower ambient under a warm sun: faces turned from the sun fall into shade, tops stay bright
        // without washing out.
        rs.AmbientColor = new Color(0.5f, 0.53f, 0.6f);
        var sun = world.CreateObject("Sun");
        sun.Transform.LocalRotation = Rotation.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.92f);
        light.Intensity = 0.9f;
    }
}
