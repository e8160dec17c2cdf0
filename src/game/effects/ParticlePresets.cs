using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;

/// <summary>The game's effects: each adds a configured particle system to an object and returns it.</summary>
public static class ParticlePresets
{
    /// <summary>
    /// A quick ring of small sparks, played when the number absorbs another. Alpha-blended in a saturated colour:
    /// added light washes out to white over a bright road.
    /// </summary>
    public static ParticleSystem AbsorbBurst(GameObject host, Color color)
    {
        var ps = OneShot(host, 0.6f, new ParticleBurst(0f, 26));
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.35f;
        ps.EmitFromShell = true;
        ps.StartLifetime = new FloatRange(0.25f, 0.5f);
        ps.StartSpeed = new FloatRange(3.5f, 6.5f);
        ps.StartSize = new FloatRange(0.09f, 0.18f);
        ps.StartColor = color;
        // A few pale sparks among the coloured ones keep the burst bright over any road.
        ps.StartColorChoices = new[] { color, Color.Lerp(color, Color.White, 0.4f), Color.Lerp(color, Color.White, 0.8f) };
        ps.Drag = 4f;
        ps.Gravity = 2f;
        // They shrink away at full strength: a half-faded gold over a pale road mixes into a muddy olive.
        ps.ColorOverLifetimeStart = Color.White;
        ps.ColorOverLifetimeEnd = Color.White;
        ps.SizeOverLifetimeStart = 1.2f;
        ps.SizeOverLifetimeEnd = 0f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Blend = ParticleBlend.Alpha;
        // Unlit: shaded by the sun, gold sparks on the side away from it turned into brown specks like dirt.
        ps.Lit = false;
        return ps;
    }

    /// <summary>
    /// A steady glitter around a big number: sparse and small, since it lives in the body's own space and grows with
    /// it, and a five-digit body at the goal or in an offer must still read through it.
    /// </summary>
    public static ParticleSystem BigNumberSparkle(GameObject host, Color color, float radius = 1.2f)
    {
        var ps = host.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.Duration = 1f;
        ps.EmissionRate = 14f;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = radius;
        ps.StartLifetime = new FloatRange(0.8f, 1.6f);
        ps.StartSpeed = new FloatRange(0.1f, 0.6f);
        ps.StartSize = new FloatRange(0.07f, 0.15f);
        ps.StartColor = color;
        ps.StartColorChoices = new[] { color, Color.Lerp(color, Color.White, 0.7f) };
        ps.StartSpin = new FloatRange(90f, 240f);
        ps.Gravity = -0.6f;
        ps.ColorOverLifetimeStart = Color.White;
        ps.ColorOverLifetimeEnd = Color.White;
        ps.SizeOverLifetimeStart = 1f;
        ps.SizeOverLifetimeEnd = 0f;
        ps.SimulationSpace = ParticleSimulationSpace.Local;
        ps.Blend = ParticleBlend.Alpha;
        ps.Lit = false;
        return ps;
    }

    /// <summary>Small gold sparks thrown up from a collected coin; low and short-lived, so none reach the camera.</summary>
    public static ParticleSystem CoinPickup(GameObject host)
    {
        var ps = OneShot(host, 1f, new ParticleBurst(0f, 14));
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 0.2f;
        ps.ShapeAngle = 55f;
        ps.StartLifetime = new FloatRange(0.35f, 0.55f);
        ps.StartSpeed = new FloatRange(2f, 3.5f);
        ps.StartSize = new FloatRange(0.05f, 0.09f);
        ps.StartColor = new Color(1f, 0.82f, 0.2f);
        ps.StartSpin = new FloatRange(180f, 540f);
        ps.Gravity = 10f;
        ps.SizeOverLifetimeStart = 1f;
        ps.SizeOverLifetimeEnd = 0.2f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.RenderMode = ParticleRenderMode.Billboard;
        return ps;
    }

    /// <summary>A handful of small chips that fly apart and fall; light enough to play several times a second.</summary>
    public static ParticleSystem Pop(GameObject host, Color color)
    {
        var ps = OneShot(host, 0.8f, new ParticleBurst(0f, 9));
        ps.Shape = ParticleShape.Hemisphere;
        ps.ShapeRadius = 0.35f;
        ps.StartLifetime = new FloatRange(0.4f, 0.7f);
        ps.StartSpeed = new FloatRange(2f, 4f);
        ps.StartSize = new FloatRange(0.07f, 0.15f);
        ps.StartColor = color;
        ps.StartSpin = new FloatRange(120f, 480f);
        ps.Gravity = 10f;
        ps.SizeOverLifetimeStart = 1f;
        ps.SizeOverLifetimeEnd = 0f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.RenderMode = ParticleRenderMode.Cube;
        return ps;
    }

    /// <summary>Many-coloured paper thrown up at the level's end.</summary>
    public static ParticleSystem Confetti(GameObject host)
    {
        var ps = OneShot(host, 2f, new ParticleBurst(0f, 70), new ParticleBurst(0.25f, 40));
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 0.6f;
        ps.ShapeAngle = 40f;
        ps.ShapeBoxSize = new Vector3(1f);
        ps.StartLifetime = new FloatRange(1.2f, 2f);
        ps.StartSpeed = new FloatRange(7f, 12f);
        ps.StartSize = new FloatRange(0.12f, 0.22f);
        ps.StartColorChoices = new[]
        {
            new Color(1f, 0.3f, 0.35f), new Color(1f, 0.8f, 0.2f), new Color(0.3f, 0.85f, 0.45f),
            new Color(0.3f, 0.6f, 1f), new Color(0.8f, 0.4f, 1f),
        };
        ps.StartSpin = new FloatRange(200f, 700f);
        ps.Gravity = 9f;
        ps.Drag = 1.2f;
        ps.SizeOverLifetimeStart = 1f;
        ps.SizeOverLifetimeEnd = 0.6f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.RenderMode = ParticleRenderMode.Cube;
        return ps;
    }

    /// <summary>Paper and sparks thrown up and out of the panel's top, bright and unlit so they read over any sky.</summary>
    public static ParticleSystem SmashConfetti(GameObject host)
    {
        var ps = host.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.EmissionRate = 0f;
        ps.MaxParticles = 300;
        ps.Shape = ParticleShape.Hemisphere;
        ps.ShapeRadius = 0.6f;
        ps.StartLifetime = new FloatRange(0.5f, 0.9f);
        ps.StartSpeed = new FloatRange(4f, 8f);
        ps.StartSize = new FloatRange(0.05f, 0.11f);
        ps.StartSpin = new FloatRange(200f, 720f);
        ps.Gravity = 9f;
        ps.Drag = 1.5f;
        ps.SizeOverLifetimeStart = 1f;
        ps.SizeOverLifetimeEnd = 0.4f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.RenderMode = ParticleRenderMode.Cube;
        ps.Lit = false;
        return ps;
    }

    /// <summary>A system that plays its bursts once when asked, and emits nothing else.</summary>
    static ParticleSystem OneShot(GameObject host, float duration, params ParticleBurst[] bursts)
    {
        var ps = host.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = duration;
        ps.EmissionRate = 0f;
        ps.Bursts = bursts;
        return ps;
    }
}
