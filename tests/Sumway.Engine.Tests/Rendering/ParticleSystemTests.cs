/*
 * Runs particle systems in throwaway worlds and checks what they emit, how particles move, age and
 * fade, and what happens when a system ends. A test builds its World, configures a system, mostly
 * through Make, then advances it by world frames or by calling Simulate with an exact step, and
 * reads the live particles. Settings must be in place before the first frame, because that frame
 * runs Start and can already fire a burst at time 0.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;

namespace Sumway.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    const double Frame = 1 / 60.0;

    static void Run(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.RunFrame(Frame);
    }

    /// <summary>
    /// The quiet defaults are set before configure runs, so a test can override them. With no
    /// steady emission and 10 s lives, a count reflects only what the test asked for.
    /// </summary>
    static ParticleSystem Make(World world, Action<ParticleSystem> configure)
    {
        var ps = world.CreateObject("fx").AddComponent<ParticleSystem>();
        ps.EmissionRate = 0f;
        ps.StartLifetime = 10f;
        configure(ps);
        return ps;
    }

    /// <summary>
    /// A frame of 0.0 is the control: no system is created, yet the same comparison must hold. The
    /// two other rows emit at different frame lengths.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(1 / 60.0)]
    [InlineData(1 / 23.0)]
    public void Particles_emitted_per_frame_never_shift_the_draws_the_game_makes(double frame)
    {
        using var world = new World(new WorldOptions { Seed = 4 });
        if (frame > 0)
        {
            var ps = Make(world, p => p.EmissionRate = 200f);
            while (world.Clock.FrameTime < 1.0) world.RunFrame(frame);
            // Proves that emission took place, without which the comparison below would pass for
            // nothing. One second at 200 per second gives about 200.
            Assert.True(ps.ParticleCount > 100);
        }
        // A fresh source with the world's seed gives the draws of an untouched world. If particles
        // drew from world.Random, its next five values would be further along the sequence.
        var fresh = new RandomSource(4);
        Assert.Equal(Enumerable.Range(0, 5).Select(_ => fresh.NextDouble()), Enumerable.Range(0, 5).Select(_ => world.Random.NextDouble()));
    }

    [Fact]
    public void Burst_emits_its_count_on_the_first_frame_and_a_one_shot_then_destroys_itself()
    {
        using var world = new World();
        var ps = Make(world, p =>
        {
            p.Loop = false;
            p.Duration = 0.5f;
            p.StartLifetime = new FloatRange(0.2f, 0.4f);
            p.Bursts = new[] { new ParticleBurst(0f, 12) };
            p.StopAction = ParticleStopAction.Destroy;
        });
        world.RunFrame(Frame);
        Assert.Equal(12, ps.ParticleCount);
        Assert.True(ps.IsPlaying);

        Run(world, 31); // past the duration: no longer emitting, all particles dead by 0.4 s
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
        // Destruction is only asserted after one more frame, so the test leaves open whether it
        // already happened in the frame in which the system ended.
        Run(world, 1);
        Assert.True(ps.GameObject.IsDestroyed);
    }

    [Fact]
    public void Emission_rate_gives_that_many_particles_per_second()
    {
        using var world = new World();
        var ps = Make(world, p => { p.EmissionRate = 30f; p.Duration = 5f; });
        Run(world, 120);
        // 120 frames of 1/60 s make 2 s, and 2 × 30 = 60. The 59 allows for a last particle held
        // back by rounding; none has died, as lives last 10 s.
        Assert.InRange(ps.ParticleCount, 59, 60);
    }

    [Theory]
    [InlineData(2.5f, 3)]   // one long step crosses two cycle ends: bursts at 0 fire three times
    [InlineData(1.0f, 1)]   // lands exactly on the end: the next cycle's burst waits for that cycle's first moment
    [InlineData(1.1f, 2)]
    [InlineData(0.3f, 1)]
    public void Looping_bursts_fire_once_per_cycle_however_long_the_step(float step, int expectedBursts)
    {
        using var world = new World();
        var ps = Make(world, p => { p.Duration = 1f; p.Bursts = new[] { new ParticleBurst(0f, 5) }; });
        world.RunFrame(0); // runs Start: playing, nothing emitted yet
        ps.Simulate(step);
        // With a burst at 0 and a cycle of 1 s, a step of 1.1 meets the moments 0 and 1.0, so 2 ×
        // 5 = 10 particles.
        Assert.Equal(5 * expectedBursts, ps.ParticleCount);
    }

    [Fact]
    public void Burst_on_a_frame_boundary_fires_exactly_once()
    {
        using var world = new World();
        var ps = Make(world, p => { p.Duration = 10f; p.Bursts = new[] { new ParticleBurst(0.5f, 4) }; });
        world.RunFrame(0);
        // A quarter second is exact in binary, so two steps land on 0.5 with no rounding. A step
        // covers its start but not its end: the burst belongs to the step from 0.5 to 0.75, and
        // the fourth step shows that it does not repeat.
        ps.Simulate(0.25f);
        ps.Simulate(0.25f); // ends exactly at 0.5
        Assert.Equal(0, ps.ParticleCount);
        ps.Simulate(0.25f);
        ps.Simulate(0.25f);
        Assert.Equal(4, ps.ParticleCount);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles()
    {
        Vector3[] Positions(int seed)
        {
            using var world = new World(new WorldOptions { Seed = seed });
            var ps = world.CreateObject("c").AddComponent<ParticleSystem>();
            ps.Bursts = [new ParticleBurst(0f, 70)];
            ps.EmissionRate = 0f;
            ps.Shape = ParticleShape.Cone;
            ps.ShapeAngle = 40f;
            ps.StartLifetime = new FloatRange(1.2f, 2f);
            ps.StartSpeed = new FloatRange(7f, 12f);
            ps.StartSpin = new FloatRange(200f, 700f);
            ps.StartColorChoices = [Color.White, new Color(1f, 0.3f, 0.35f), new Color(0.3f, 0.6f, 1f)];
            ps.Gravity = 9f;
            ps.Play();
            // 40 frames are about 0.67 s, less than the shortest life of 1.2 s, so no particle has
            // aged out when the positions are compared.
            Run(world, 40);
            return ps.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        var a = Positions(7);
        Assert.NotEmpty(a);
        Assert.Equal(a, Positions(7));
        // Guards against a system that ignores the seed, which would pass the equality check
        // above.
        Assert.NotEqual(a, Positions(8));
    }

    [Fact]
    public void Gravity_curves_and_fades_apply_over_life()
    {
        using var world = new World();
        var ps = Make(world, p =>
        {
            p.Bursts = new[] { new ParticleBurst(0f, 1) };
            // Without start speed or radius the particle starts at the emitter and gravity alone
            // moves it.
            p.StartSpeed = 0f;
            p.ShapeRadius = 0f;
            p.Gravity = 10f;
            p.StartLifetime = 2f;
            p.StartSize = 0.5f;
            p.ColorOverLifetimeEnd = Color.White.WithAlpha(0f);
            p.SizeOverLifetimeEnd = 0f;
        });
        Run(world, 61); // one frame to emit, then one second
        var particle = ps.Particles[0];
        Assert.InRange(particle.Position.Y, -5.5f, -4.5f);       // ½·g·t² ≈ 5
        // One second is half of the 2 s life, so alpha is halfway from 1 to 0 and size halfway
        // from 0.5 to 0, at 0.25. The margins absorb the error of stepping by frames.
        Assert.InRange(particle.Color.A, 0.45f, 0.55f);
        Assert.InRange(particle.Size, 0.22f, 0.28f);
    }

    [Fact]
    public void Time_scale_zero_freezes_particles()
    {
        using var world = new World();
        var ps = Make(world, p => { p.Bursts = new[] { new ParticleBurst(0f, 3) }; p.StartSpeed = 5f; });
        // The particles must exist and be moving before time stops, or an unchanged list would
        // prove nothing.
        Run(world, 2);
        var before = ps.Particles.ToArray();
        world.Clock.TimeScale = 0f;
        Run(world, 30);
        Assert.Equal(before, ps.Particles.ToArray());
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, true)]
    [InlineData(ParticleSimulationSpace.World, false)]
    public void Local_particles_travel_with_the_emitter_world_ones_stay(ParticleSimulationSpace space, bool follows)
    {
        using var world = new World();
        var ps = Make(world, p =>
        {
            p.Bursts = new[] { new ParticleBurst(0f, 1) };
            p.StartSpeed = 0f;
            p.ShapeRadius = 0f;
            p.SimulationSpace = space;
        });
        world.RunFrame(Frame);
        // The particle was emitted at the origin. Moving the emitter afterwards separates the two
        // spaces: a local particle is then found at x = 5, a world one still at 0.
        ps.Transform.Position = new Vector3(5, 0, 0);
        world.RunFrame(Frame);
        var x = ps.WorldPosition(ps.Particles[0]).X;
        Assert.Equal(follows ? 5f : 0f, x, 3);
    }

    [Fact]
    public void Cone_emits_upwards_within_its_angle()
    {
        using var world = new World();
        var ps = Make(world, p =>
        {
            p.Shape = ParticleShape.Cone;
            p.ShapeAngle = 20f;
            p.Bursts = new[] { new ParticleBurst(0f, 200) };
        });
        world.RunFrame(Frame);
        // The angle is measured from straight up, as the arc cosine of the unit velocity's Y. The
        // lower bound of 10 degrees shows that the cone is really spread, and the extra half
        // degree at the top allows for rounding.
        float maxAngle = 0f;
        foreach (var p in ps.Particles)
            maxAngle = MathF.Max(maxAngle, MathF.Acos(Vector3.Normalize(p.Velocity).Y) * Mathf.Rad2Deg);
        Assert.InRange(maxAngle, 10f, 20.5f);
    }

    [Fact]
    public void Max_particles_caps_emission_and_disable_stop_action_deactivates()
    {
        using var world = new World();
        var ps = Make(world, p =>
        {
            p.Loop = false;
            p.Duration = 0.1f;
            p.StartLifetime = 0.2f;
            p.MaxParticles = 8;
            p.Bursts = new[] { new ParticleBurst(0f, 50) };
            p.StopAction = ParticleStopAction.Disable;
        });
        world.RunFrame(Frame);
        Assert.Equal(8, ps.ParticleCount);
        // 21 frames in all are 0.35 s, past the 0.1 s duration plus the 0.2 s life, so the stop
        // action has had time to run.
        Run(world, 20);
        Assert.False(ps.GameObject.ActiveSelf);
        Assert.DoesNotContain(ps, world.Rendering.ParticleSystems);
    }
}
