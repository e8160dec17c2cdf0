using System.Numerics;

namespace Sumway.Engine;

/// <summary>What a ray or sphere cast hit: the contact point, the surface normal there (facing the caster) and the distance travelled.</summary>
public record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider);
