using Sumway.Engine;
using Sumway.Engine.Rendering;

namespace Sumway.Window.Demo;

/// <summary>The demo's own two effects, enough to show the particle drawer's blended sprites and its cubes.</summary>
static class DemoParticles
{
    /// <summary>A steady glitter of blended sprites around an object.</summary>
    public static ParticleSystem Sparkle(GameObject host, Color color, float radius)
    {
        var ps = host.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.EmissionRate = 30f;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = radius;
        ps.StartLifetime = new FloatRange(0.8f, 1.6f);
        ps.StartSpeed = new FloatRange(0.1f, 0.6f);
        ps.StartSize = new FloatRange(0.16f, 0.3f);
        ps.StartColorChoices = [color, Color.Lerp(color, Color.White, 0.7f)];
        ps.Gravity = -0.6f;
        ps.ColorOverLifetimeEnd = Color.White.WithAlpha(0f);
        ps.SizeOverLifetimeEnd = 0.2f;
        ps.Blend = ParticleBlend.Alpha;
        return ps;
    }

    /// <summary>A burst of spinning cubes thrown up in a cone that fall back, for <see cref="ParticleSystem.Play"/> to replay.</summary>
    public static ParticleSystem Chips(GameObject host, int count, params Color[] colors)
    {
        var ps = host.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 2f;
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 0.4f;
        ps.ShapeAngle = 40f;
        ps.StartLifetime = new FloatRange(0.8f, 1.6f);
        ps.StartSpeed = new FloatRange(5f, 10f);
        ps.StartSize = new FloatRange(0.1f, 0.2f);
        ps.StartColorChoices = colors;
        ps.StartSpin = new FloatRange(200f, 600f);
        ps.Gravity = 10f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.RenderMode = ParticleRenderMode.Cube;
        return ps;
    }
}
