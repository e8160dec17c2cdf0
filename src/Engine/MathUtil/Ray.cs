using System.Numerics;

namespace Sumway.Engine;

/// <summary>A half-line from <see cref="Origin"/> along <see cref="Direction"/> (unit length when built by a camera).</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
