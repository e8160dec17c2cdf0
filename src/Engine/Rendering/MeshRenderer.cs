using System.Numerics;

namespace Sumway.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's transform, one material per sub-mesh. <see cref="Material"/> gives this renderer its
/// own copy of the first shared material (made on first access), so recolouring one object leaves the others alone.
/// </summary>
public sealed class MeshRenderer : Component
{
    Material[] _shared = Array.Empty<Material>();
    Material? _instance;
    Bounds _worldBounds;
    int _boundsTransformVersion = -1, _boundsMeshVersion = -1;
    Mesh? _boundsMesh;

    public Mesh? Mesh { get; set; }

    /// <summary>Drawn only when true (and the component is active and enabled).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>A promise that the object rarely moves: the renderer keeps its geometry in world space between frames.</summary>
    public bool IsStatic { get; set; }

    /// <summary>
    /// Background scenery with large flat faces (road, land, pillars): a renderer may light it per vertex and leave
    /// out the highlight, which looks the same on such faces and costs far less per pixel.
    /// </summary>
    public bool IsScenery { get; set; }

    public Material? SharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set
        {
            _instance = null;
            if (value == null) { _shared = Array.Empty<Material>(); return; }
            if (_shared.Length == 0) _shared = new[] { value };
            else { _shared = (Material[])_shared.Clone(); _shared[0] = value; }
        }
    }

    /// <summary>Materials by sub-mesh; a sub-mesh past the end uses the last one.</summary>
    public Material[] SharedMaterials
    {
        get => _shared;
        set { _shared = value ?? Array.Empty<Material>(); _instance = null; }
    }

    /// <summary>This renderer's own material, cloned from the shared one the first time it is asked for.</summary>
    public Material Material
    {
        get
        {
            if (_instance != null && _shared.Length > 0 && ReferenceEquals(_shared[0], _instance)) return _instance;
            var source = SharedMaterial;
            _instance = source != null ? source.Clone() : new Material("Default (Instance)");
            if (_shared.Length == 0) _shared = new[] { _instance };
            else { _shared = (Material[])_shared.Clone(); _shared[0] = _instance; }
            return _instance;
        }
        set => SharedMaterial = value;
    }

    /// <summary>The material drawn for a sub-mesh, or null when the renderer has none.</summary>
    public Material? MaterialFor(int subMesh) =>
        _shared.Length == 0 ? null : _shared[Math.Min(subMesh, _shared.Length - 1)];

    /// <summary>Axis-aligned box around the mesh in world space.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh == null) return new Bounds(Transform.Position, Vector3.Zero);
            int tv = Transform.Version;
            if (tv != _boundsTransformVersion || mesh.Version != _boundsMeshVersion || !ReferenceEquals(mesh, _boundsMesh))
            {
                _worldBounds = Transformed(mesh.Bounds, Transform.LocalToWorldMatrix);
                _boundsTransformVersion = tv;
                _boundsMeshVersion = mesh.Version;
                _boundsMesh = mesh;
            }
            return _worldBounds;
        }
    }

    /// <summary>The box around a local box after a transform (its eight corners, done by extents).</summary>
    public static Bounds Transformed(Bounds local, Matrix4x4 m)
    {
        var center = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var extents = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(center, extents * 2f);
    }

    protected internal override void OnEnable() => World.Rendering.Add(this);
    protected internal override void OnDisable() => World.Rendering.Remove(this);
}
