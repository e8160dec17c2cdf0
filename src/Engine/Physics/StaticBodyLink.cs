using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sumway.Engine.Physics;

/// <summary>The fixed body in the simulation that stands for one solid collider without a rigid body.</summary>
internal sealed class StaticBodyLink
{
    public StaticBodyLink(JBody body) => Body = body;

    public JBody Body { get; }
    public RigidBodyShape? Shape;
    public ShapeKey Key;
    public Vector3 Position;
    public Quaternion Rotation;
    public bool Built;
}
