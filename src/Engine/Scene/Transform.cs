/*
 * Keeps the tree of scene objects and turns each node's local position, rotation and scale into
 * world values. Local values are the stored truth: a world setter converts its input through the
 * parent and stores a local value. Reading a world value goes through Refresh to Recompute, which
 * reads the parent first and so brings stale ancestors up to date from the root down. SetParent
 * changes the links and then lets the scene run the enable or disable callbacks the move caused.
 */
using System.Numerics;

namespace Sumway.Engine;

public enum Space { World, Self }

/// <summary>
/// Placement of a scene object in its parent. World values are computed lazily and cached;
/// any local change marks the whole subtree dirty.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> _children = new();
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// While this is true the two cached world fields are stale, so read them only after Refresh. A
    /// dirty transform has only dirty descendants; MarkDirty relies on that.
    /// </summary>
    bool _dirty = true;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;
    /// <summary>The children as the list itself, so engine walks enumerate without allocating.</summary>
    internal List<Transform> ChildList => _children;
    public Transform Root => Parent == null ? this : Parent.Root;

    /// <summary>Incremented whenever the world placement may have changed; renderers and colliders cache against it.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalized here so that repeated products, as in Rotate, don't drift away from unit
        // length.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Engine.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Engine.Rotation.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    /// <summary>
    /// A matrix with no inverse, such as one with a zero scale, gives identity, so world points
    /// then pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        // World rotation is parent times local, so the parent's inverse goes on the left to solve
        // for local.
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Engine.Rotation.ToEuler(Rotation);
        set => Rotation = Engine.Rotation.Euler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Points take scale, rotation and translation, directions only rotation, vectors all but
    /// translation. Unrotated at (5,0,0) with scale 2, local (1,0,0) becomes (7,0,0) as a point,
    /// (1,0,0) as a direction and (2,0,0) as a vector.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>
    /// Self space turns the delta but doesn't scale it, so a delta of length 1 moves 1 world unit
    /// whatever the scale.
    /// </summary>
    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Engine.Rotation.Euler(eulerDegrees);
        // The right-hand factor applies first: q on the right turns about the object's own axes, q
        // on the left about the world's.
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var d = worldTarget - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation stays as it
        // is.
        if (d.LengthSquared() > 1e-12f) Rotation = Engine.Rotation.LookRotation(d, worldUp);
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the scene root). With
    /// <paramref name="worldPositionStays"/> the world placement is kept; otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Starts at the new parent itself, so parenting to itself is refused too. A cycle would
        // make every walk up the parents endless.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' can't be parented under its own child.");
        if (parent != null && parent.GameObject.World != GameObject.World)
            throw new InvalidOperationException("Objects of two worlds can't be parented together.");

        // Read before the links change, as all of these derive from the old parent.
        Vector3 pos = Position, scale = LossyScale;
        Quaternion rot = Rotation;
        bool wasActive = GameObject.ActiveInHierarchy;

        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        GameObject.Scene.OnParentChanged(GameObject, parent == null);
        GameObject.World.Physics.BodyStructureChanged();

        if (worldPositionStays)
        {
            // Solves for the local values that give the old world placement under the new parent:
            // world scale 6 under parent scale 2 becomes local 3.
            _localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            MarkDirty();
            _localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
        }
        MarkDirty();
        // Comes last because it can run component callbacks, which must see the finished links and
        // placement.
        GameObject.Scene.ApplyActiveChange(GameObject, wasActive);
    }

    /// <summary>
    /// A parent scale of almost zero can't be divided out, so the world value is kept: Div(6, 2) is
    /// 3, Div(6, 0) is 6.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? GameObject.Scene.RootIndex(GameObject);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        // Clamped after the removal: of three children two remain, so int.MaxValue becomes 2, the
        // end.
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name, or by a slash-separated path of names.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Each part is matched against direct children only, and the first of equal names
            // wins. "a/b" finds child a, then b directly under it.
            foreach (var c in current!._children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// A transform counts as a child of itself here.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    internal void DetachChildForDestroy(Transform child) => Scene.RemoveLast(_children, child);

    void MarkDirty()
    {
        // Rises even when already dirty, but descendants aren't visited then, so compare versions
        // for equality and don't count changes with them.
        Version++;
        if (_dirty) return; // descendants are already dirty
        _dirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    // The clean case inlines into every getter; only a dirty transform pays for the call.
    void Refresh()
    {
        if (_dirty) Recompute();
    }

    void Recompute()
    {
        // Row vectors apply the leftmost matrix first: scale, then rotation, then translation, and
        // below the parent's matrix.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
            * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
