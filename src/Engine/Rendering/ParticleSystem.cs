using System.Numerics;

namespace Sumway.Engine.Rendering;

/// <summary>
/// A particle effect simulated on the game clock (headless too), drawing its randomness from the world's source.
/// A cycle lasts <see cref="Duration"/> seconds: particles come from <see cref="EmissionRate"/> and
/// <see cref="Bursts"/>; a looping system starts the next cycle, a one-shot one stops emitting and, once its
/// last particle has died, applies <see cref="StopAction"/>. Cones and boxes emit along the transform's up axis.
/// </summary>
public sealed class ParticleSystem : Component
{
    Particle[] _particles = new Particle[16];
    int _count;
    float _time, _emitDebt;
    bool _played, _stopActionDone;
    // Size and colour are brought up to date only when something reads the particles (the renderer): a headless
    // world never pays for them.
    bool _shaded = true;

    public bool PlayOnAwake { get; set; } = true;
    public bool Loop { get; set; } = true;
    public float Duration { get; set; } = 1f;
    public FloatRange StartLifetime { get; set; } = new(1f, 1f);
    public FloatRange StartSpeed { get; set; } = new(2f, 2f);
    public FloatRange StartSize { get; set; } = new(0.2f, 0.2f);
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle takes one of these colours at random instead of <see cref="StartColor"/>.</summary>
    public Color[]? StartColorChoices { get; set; }
    /// <summary>Spin speed in degrees per second, picked per particle (either sign).</summary>
    public FloatRange StartSpin { get; set; } = new(0f, 0f);
    /// <summary>Downward acceleration in world units per second squared (negative floats upwards).</summary>
    public float Gravity { get; set; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }
    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;
    public ParticleBurst[] Bursts { get; set; } = Array.Empty<ParticleBurst>();
    public int MaxParticles { get; set; } = 1000;

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;
    /// <summary>Radius of the sphere, or of the cone's base.</summary>
    public float ShapeRadius { get; set; } = 0.5f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;
    /// <summary>Emit from the sphere's surface rather than its inside.</summary>
    public bool EmitFromShell { get; set; }

    public Color ColorOverLifetimeStart { get; set; } = Color.White;
    public Color ColorOverLifetimeEnd { get; set; } = Color.White;
    public float SizeOverLifetimeStart { get; set; } = 1f;
    public float SizeOverLifetimeEnd { get; set; } = 1f;

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;
    /// <summary>Lit like a mesh when drawn as cubes; billboards are always unlit.</summary>
    public bool Lit { get; set; } = true;
    public ParticleStopAction StopAction { get; set; } = ParticleStopAction.None;

    public bool IsPlaying { get; private set; }
    public bool IsEmitting => IsPlaying;
    public bool IsAlive => IsPlaying || _count > 0;
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>The live particles, valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            if (!_shaded)
            {
                for (int i = 0; i < _count; i++) Shade(ref _particles[i]);
                _shaded = true;
            }
            return new(_particles, 0, _count);
        }
    }

    /// <summary>Starts a cycle from its beginning; does nothing while already playing.</summary>
    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        _time = 0f;
        _emitDebt = 0f;
        _played = true;
        _stopActionDone = false;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _count < MaxParticles; i++) Spawn();
        if (count > 0) { _played = true; _stopActionDone = false; }
    }

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnEnable()
    {
        World.Rendering.Add(this);
        if (Started && PlayOnAwake && !IsPlaying) Play();
    }

    protected internal override void OnDisable() => World.Rendering.Remove(this);

    protected internal override void Update() => Simulate(Clock.DeltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> game seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt < 0f || !float.IsFinite(dt)) dt = 0f;
        Age(dt);
        if (IsPlaying && dt > 0f) Advance(dt);
        if (_played && !IsAlive && !_stopActionDone) ApplyStopAction();
    }

    void Advance(float dt)
    {
        float duration = MathF.Max(Duration, 1e-3f);
        float remaining = dt;
        // A long frame may cross several cycle ends; each crossing fires its bursts once.
        for (int guard = 0; remaining > 0f && IsPlaying && guard < 64; guard++)
        {
            float start = _time;
            float end = MathF.Min(duration, start + remaining);
            bool reachesEnd = start + remaining >= duration;
            EmitSegment(start, end, reachesEnd, end - start);
            remaining -= end - start;
            _time = end;
            if (!reachesEnd) break;
            if (Loop) _time = 0f;
            else IsPlaying = false;
        }
    }

    void EmitSegment(float start, float end, bool includeEnd, float dt)
    {
        foreach (var b in Bursts)
        {
            // Half-open [start, end) so that touching segments never fire a burst twice; the cycle's end is closed.
            bool beforeEnd = includeEnd ? b.Time <= end : b.Time < end;
            if (b.Time >= start && beforeEnd) Emit(b.Count);
        }
        if (EmissionRate > 0f)
        {
            _emitDebt += EmissionRate * dt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            for (int i = 0; i < n && _count < MaxParticles; i++) Spawn();
        }
    }

    void Age(float dt)
    {
        var g = new Vector3(0f, -Gravity, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local && _count > 0)
            g = Transform.InverseTransformDirection(g);
        float damp = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        if (_count > 0) _shaded = false;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * damp;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
    }

    void Shade(ref Particle p)
    {
        float t = p.NormalizedAge;
        p.Color = p.StartColor * Color.Lerp(ColorOverLifetimeStart, ColorOverLifetimeEnd, t);
        p.Size = p.StartSize * Mathf.Lerp(SizeOverLifetimeStart, SizeOverLifetimeEnd, t);
    }

    void Spawn()
    {
        var random = World.EffectsRandom;
        EmitPoint(random, out var localPos, out var localDir);
        float speed = StartSpeed.Pick(random);
        var p = new Particle
        {
            Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(random)),
            StartSize = StartSize.Pick(random),
            StartColor = StartColorChoices is { Length: > 0 } choices ? choices[random.Range(0, choices.Length)] : StartColor,
            Rotation = random.Range(0f, 360f),
            AngularVelocity = StartSpin.Pick(random) * (random.Value() < 0.5f ? -1f : 1f),
        };
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            p.Position = Transform.TransformPoint(localPos);
            p.Velocity = Transform.TransformDirection(localDir) * speed;
        }
        else
        {
            p.Position = localPos;
            p.Velocity = localDir * speed;
        }
        _shaded = false;
        if (_count == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
        _particles[_count++] = p;
    }

    void EmitPoint(RandomSource random, out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case ParticleShape.Cone:
            {
                float angle = random.Range(0f, MathF.Tau), r = MathF.Sqrt(random.Value());
                var onBase = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
                float spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * Mathf.Deg2Rad);
                position = new Vector3(onBase.X * ShapeRadius, 0f, onBase.Y * ShapeRadius);
                direction = Vector3.Normalize(new Vector3(onBase.X * spread, 1f, onBase.Y * spread));
                break;
            }
            case ParticleShape.Box:
                position = new Vector3(random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f)) * ShapeBoxSize;
                direction = Vector3.UnitY;
                break;
            default:
            {
                var dir = random.OnUnitSphere();
                if (Shape == ParticleShape.Hemisphere && dir.Y < 0f) dir.Y = -dir.Y;
                float r = EmitFromShell ? 1f : MathF.Cbrt(random.Value());
                position = dir * (ShapeRadius * r);
                direction = dir;
                break;
            }
        }
    }

    void ApplyStopAction()
    {
        _stopActionDone = true;
        switch (StopAction)
        {
            case ParticleStopAction.Destroy: Destroy(GameObject); break;
            case ParticleStopAction.Disable: GameObject.SetActive(false); break;
        }
    }

    /// <summary>A particle's position in world space.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        SimulationSpace == ParticleSimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);
}
