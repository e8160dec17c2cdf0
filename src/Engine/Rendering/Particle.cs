using System.Numerics;

namespace Sumway.Engine.Rendering;

public enum ParticleShape { Sphere, Hemisphere, Cone, Box }
public enum ParticleSimulationSpace { Local, World }
public enum ParticleRenderMode { Billboard, Cube }
public enum ParticleStopAction { None, Destroy, Disable }
public enum ParticleBlend { Alpha, Additive }

/// <summary>Emits <see cref="Count"/> particles when the cycle's time reaches <see cref="Time"/> seconds.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>A closed range a value is picked from uniformly.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);
    public float Pick(RandomSource random) => Min == Max ? Min : random.Range(Min, Max);
}

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    /// <summary>Size and colour now, after the over-lifetime curves.</summary>
    public float Size;
    public Color Color;
    /// <summary>Spin in degrees (cubes tumble, billboards turn in the view plane).</summary>
    public float Rotation;
    public float AngularVelocity;

    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}
