using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Sumway.Engine.Physics;

/// <summary>Drops shape pairs whose layers were set to ignore each other, or whose bodies share a collision group.</summary>
internal sealed class LayerFilter : IBroadPhaseFilter
{
    readonly PhysicsWorld _physics;

    public LayerFilter(PhysicsWorld physics) => _physics = physics;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        var ca = _physics.OwnerOf(a);
        var cb = _physics.OwnerOf(b);
        if (ca == null || cb == null) return true;
        if (ca.Owner is { CollisionGroup: not 0 } ba && cb.Owner is { } bb && ba.CollisionGroup == bb.CollisionGroup) return false;
        return !_physics.LayersIgnored(ca.GameObject.Layer, cb.GameObject.Layer);
    }
}
