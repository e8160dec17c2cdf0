/*
 * Checks the engine's rotations and transform hierarchy against results worked out by hand. The
 * first tests use the static Rotation functions: Euler angles in degrees to rotations and back,
 * and the turn from one direction to another. The others build small object trees in a World and
 * read placement, activity or Version after a move, a turn or a change of parent. Near and
 * SameRotation compare within a tolerance, because the results carry float rounding.
 */
using System.Numerics;

namespace Sumway.Engine.Tests.Core;

public class TransformTests
{
    const float Eps = 1e-4f;

    static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Goes by the angle between the two, since a quaternion and its negation describe the same
    /// rotation and a comparison of components could fail.
    /// </summary>
    static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(Rotation.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]    // yaw right: forward becomes +x
    [InlineData(0, -90, 0, 0, 0, 1, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]   // pitch down: forward becomes -y
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]    // roll: right becomes +y
    [InlineData(0, 180, 0, 1, 0, 0, -1, 0, 0)]
    [InlineData(90, 90, 0, 0, 1, 0, 1, 0, 0)]   // x first turns up into forward, then y turns forward into +x
    public void Euler_angles_turn_the_axes_of_the_left_handed_world(float x, float y, float z,
        float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var turned = Vector3.Transform(new Vector3(vx, vy, vz), Rotation.Euler(x, y, z));
        Near(new Vector3(ex, ey, ez), turned);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 300)]
    [InlineData(80, 270, 15)]
    [InlineData(0, 359, 0)]
    [InlineData(89, 0, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // The rows keep the pitch short of the poles (350 counts as -10) and the angles between 0
        // and 360, so the same three numbers can be expected back.
        var e = Rotation.ToEuler(Rotation.Euler(x, y, z));
        Near(new Vector3(x, y, z), e, 0.02f);
    }

    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(-90, 0, 45)]
    [InlineData(120, 10, 20)]  // beyond the pole: other angles, same rotation
    [InlineData(-30, -45, -60)]
    public void Any_euler_angles_give_back_the_same_rotation(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        // Compares rotations, not angles: at a pitch of 90 or -90, yaw and roll turn about the
        // same axis, so many angle triples describe one rotation.
        SameRotation(q, Rotation.Euler(Rotation.ToEuler(q)));
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.05f)]
    [InlineData(2f)]
    [InlineData(90f)]
    [InlineData(179.9f)]
    [InlineData(180f)]
    public void From_to_rotation_turns_one_direction_exactly_onto_the_other(float degrees)
    {
        var from = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(0.3f, -0.5f, 0.8f));
        // Perpendicular to from, so turning about it by the given degrees puts exactly that angle
        // between from and to.
        var axis = System.Numerics.Vector3.Normalize(System.Numerics.Vector3.Cross(from, System.Numerics.Vector3.UnitY));
        var to = System.Numerics.Vector3.Transform(from, Rotation.AngleAxis(degrees, axis));

        var turned = System.Numerics.Vector3.Transform(from, Rotation.FromToRotation(from, to));

        // At 0.01° the two directions lie about 1.7e-4 apart, so even returning no rotation would
        // miss this tolerance. At 180° their cross product vanishes and gives no axis to turn
        // about.
        Assert.True(System.Numerics.Vector3.Distance(to, turned) < 1e-4f, $"{degrees}°: {turned} instead of {to}");
    }

    [Fact]
    public void A_child_follows_its_parent_s_placement()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 5);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = world.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 1);

        // The local (0, 1, 1) is scaled to (0, 2, 2), turned by the yaw to (2, 2, 0) and moved by
        // (10, 0, 5).
        Near(new Vector3(12, 2, 5), child.Transform.Position);   // local +z is world +x, scaled by 2
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        // The child's own position is the origin of its local space, so the first term should be
        // zero and leave just the local position.
        Near(new Vector3(0, 1, 1), child.Transform.InverseTransformPoint(child.Transform.Position) + child.Transform.LocalPosition, 1e-3f);

        parent.Transform.Position += new Vector3(0, 0, 100); // moving the parent moves the cached child
        Near(new Vector3(12, 2, 105), child.Transform.Position);
    }

    [Fact]
    public void Setting_a_child_s_world_placement_writes_the_matching_local_one()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        var child = world.CreateObject("child", parent.Transform);
        child.Transform.Position = new Vector3(1, 2, 8);
        child.Transform.Rotation = Quaternion.Identity;
        // The world offset from the parent is (0, 0, 5); undoing the parent's yaw of 90 turns +z
        // into -x.
        Near(new Vector3(-5, 0, 0), child.Transform.LocalPosition);
        // Facing straight ahead in the world takes a local yaw of -90, which is reported as 270.
        Near(new Vector3(0, 270, 0), child.Transform.LocalEulerAngles, 0.02f);
        Near(new Vector3(1, 2, 8), parent.Transform.TransformPoint(child.Transform.LocalPosition));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_placement_or_the_local_one(bool worldPositionStays)
    {
        var world = new World();
        var a = world.CreateObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.Rotation = Rotation.Euler(0, 90, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var b = world.CreateObject("b");
        b.Transform.Position = new Vector3(1, 1, 1);
        b.Transform.Rotation = Rotation.Euler(0, 45, 0);

        b.Transform.SetParent(a.Transform, worldPositionStays);

        Assert.Same(a.Transform, b.Transform.Parent);
        Assert.DoesNotContain(b, world.Scene.Roots);
        if (worldPositionStays)
        {
            Near(new Vector3(1, 1, 1), b.Transform.Position);
            SameRotation(Rotation.Euler(0, 45, 0), b.Transform.Rotation);
            Near(Vector3.One, b.Transform.LossyScale);
            // The parent's scale of 2 has to be cancelled by a local scale of 0.5 to keep the
            // world scale at 1.
            Near(new Vector3(0.5f, 0.5f, 0.5f), b.Transform.LocalScale);
        }
        else
        {
            Near(new Vector3(1, 1, 1), b.Transform.LocalPosition);
            // The local (1, 1, 1) is now read in a's space: doubled by the scale, and under the
            // yaw of 90 x turns into -z and z into x, which gives (7, 2, -2).
            Near(new Vector3(5, 0, 0) + 2 * new Vector3(1, 1, -1), b.Transform.Position);
            SameRotation(Rotation.Euler(0, 135, 0), b.Transform.Rotation);
        }

        b.Transform.SetParent(null, true);
        Assert.Contains(b, world.Scene.Roots);
        Assert.Null(b.Transform.Parent);
    }

    [Fact]
    public void An_object_can_not_be_parented_under_its_own_descendant()
    {
        var world = new World();
        var a = world.CreateObject("a");
        var b = world.CreateObject("b", a.Transform);
        var c = world.CreateObject("c", b.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform));
        // The refused calls must leave the tree as it was, so the old links and the path from a to
        // c are checked again.
        Assert.Same(a.Transform, b.Transform.Parent);
        Assert.Same(a.Transform, c.Transform.Root);
        Assert.Same(c.Transform, a.Transform.Find("b/c"));
    }

    [Fact]
    public void Moving_an_object_under_an_inactive_parent_deactivates_it()
    {
        var world = new World();
        var hidden = world.CreateObject("hidden");
        hidden.SetActive(false);
        var go = world.CreateObject("go");
        bool disabled = false;
        go.AddComponent(new OnDisableFlag(() => disabled = true));
        go.Transform.SetParent(hidden.Transform);
        Assert.False(go.ActiveInHierarchy);
        // The object's own flag stays set; it is inactive just because of its parent.
        Assert.True(go.ActiveSelf);
        // No frame has run, so OnDisable must have been called within SetParent.
        Assert.True(disabled);
    }

    sealed class OnDisableFlag(Action onDisable) : Component
    {
        protected internal override void OnDisable() => onDisable();
    }

    [Fact]
    public void Version_changes_whenever_the_world_placement_may_have_changed()
    {
        var world = new World();
        var root = world.CreateObject("root");
        var mid = world.CreateObject("mid", root.Transform);
        var leaf = world.CreateObject("leaf", mid.Transform);
        _ = leaf.Transform.Position;

        // The parent moves twice while nobody reads the leaf, then the grandparent moves.
        int v0 = leaf.Transform.Version;
        mid.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Reading mid brings its placement up to date while leaf's is still old, so leaf has to
        // notice the change even though mid no longer looks changed.
        _ = mid.Transform.Position;
        int v1 = leaf.Transform.Version;
        root.Transform.LocalPosition = new Vector3(0, 0, 1);
        // v1 was read before root moved, so this covers mid's move alone; the position below
        // includes both moves.
        Assert.True(v1 > v0);
        Near(new Vector3(1, 0, 1), leaf.Transform.Position);
        int v2 = leaf.Transform.Version;
        root.Transform.LocalRotation = Rotation.Euler(0, 90, 0);
        Assert.True(leaf.Transform.Version > v2);
        Near(Vector3.Zero, leaf.Transform.Position); // mid's +x offset now points along -z
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var world = new World();
        var t = world.CreateObject("eye").Transform;
        t.Position = new Vector3(0, 5, -10);
        t.LookAt(new Vector3(0, 0, 0));
        // The way from the eye to the target is (0, 0, 0) - (0, 5, -10) = (0, -5, 10).
        Near(Vector3.Normalize(new Vector3(0, -5, 10)), t.Forward);
        Assert.True(t.Up.Y > 0);
        // Dropping y leaves the horizontal heading of Right, which must be +x when looking along
        // +z in a left-handed world; a mirrored result would give -x.
        Near(Vector3.UnitX, Vector3.Normalize(t.Right * new Vector3(1, 0, 1)));
    }
}
