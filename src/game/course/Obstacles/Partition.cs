using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;

/// <summary>
/// A thin wall along the road that splits it into lanes. The body keeps it while overlapping: it blocks steering
/// towards it, pushes the body out and hides what stands behind it.
/// </summary>
public sealed class Partition : Component, ICollidable, ICourseWall
{
    const float _boxEdgeRadius = 0.03f;
    public const float width = 0.1f;

    internal BoxCollider _boxCollider = null!;
    internal Transform _boxTransform = null!;
    internal MeshRenderer _boxMeshFilter = null!;
    internal MeshRenderer? _meshRenderer;
    internal float _height = 0.4f;
    internal float _length = 3f;

    public float Length => _length;

    public void InitializeFromGenerator(float length)
    {
        _length = length;
        Layout();
    }

    /// <summary>Sizes the trigger and the drawn box (which reaches a little below the road) from the parameters.</summary>
    internal void Layout()
    {
        _boxCollider.Size = new Vector3(width, _height, _length);
        _boxCollider.Center = new Vector3(0f, _height / 2f, _length / 2f);
        _boxTransform.LocalScale = new Vector3(width, _height + 0.03f, _length);
        _boxTransform.LocalPosition = new Vector3(0f, (_height - 0.03f) / 2f, _length / 2f);
    }

    protected override void Awake()
    {
        if (!(Require(_boxCollider) & Require(_boxTransform) & Require(_boxMeshFilter))) return;
        // The size goes into the mesh, so neither the mesh nor the collider is drawn or tested scaled.
        _boxMeshFilter.Mesh = RoundedBoxMesh.Create(_boxTransform.LocalScale, _boxEdgeRadius);
        _boxTransform.LocalScale = Vector3.One;
    }
}
