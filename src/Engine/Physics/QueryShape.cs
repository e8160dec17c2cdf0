using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sumway.Engine.Physics;

/// <summary>A collider's shape in its own transform's frame, kept for queries and overlap tests.</summary>
internal sealed class QueryShape
{
    RigidBodyShape? _shape;
    ShapeKey _key;
    bool _built;

    /// <summary>Whether the shape was built for the collider's current parameters and mesh (a scale change is left to
    /// <see cref="Get"/>, which checks it).</summary>
    public bool IsCurrent(Collider c) =>
        _built && _key.ShapeVersion == c.ShapeVersion && _key.MeshVersion == MeshVersionOf(c);

    internal static int MeshVersionOf(Collider c) => c is MeshCollider m ? m.SharedMesh?.Version ?? -1 : 0;

    /// <summary>The shape, rebuilt when its parameters or the transform's scale changed; null without volume.</summary>
    public RigidBodyShape? Get(Collider c)
    {
        var key = ShapeKey.Of(c);
        if (_built && key == _key) return _shape;
        _key = key;
        _built = true;
        _shape = c.BuildShape(c.Transform.Position, c.Transform.Rotation, Vector3.Zero, forMass: false);
        return _shape;
    }
}

/// <summary>What a built shape depends on besides the pose.</summary>
internal readonly record struct ShapeKey(int ShapeVersion, int MeshVersion, Vector3 Scale)
{
    public static ShapeKey Of(Collider c) =>
        new(c.ShapeVersion, QueryShape.MeshVersionOf(c), c.Transform.LossyScale);
}
