using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;

/// <summary>
/// Turns a fragment of the broken body into a physical piece, once: a convex collider, one flat colour, and an upward
/// push with a spin.
/// </summary>
public sealed class MeshCutSetUpper : Component
{
    bool _initilized;

    public bool Initialized => _initilized;

    public void Init()
    {
        if (_initilized) return;
        _initilized = true;
        OnSliceFinished();
    }

    public void OnSliceFinished()
    {
        var renderer = GetComponent<MeshRenderer>();
        var collider = GameObject.AddComponent<MeshCollider>();
        if (renderer != null)
        {
            SetColor(renderer);
            collider.SharedMesh = renderer.Mesh;
        }
        collider.Convex = true;
        var body = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = false;
        body.UseGravity = true;
        AddRandomForce(body);
    }

    /// <summary>
    /// Every texture coordinate becomes (0, 0), so the fragment shows the one colour at that corner of its texture.
    /// The mesh is copied first: a fragment the slicer could not cut still holds a mesh other numbers share.
    /// </summary>
    public void SetColor(MeshRenderer meshFilter)
    {
        var mesh = meshFilter.Mesh;
        if (mesh == null) return;
        mesh = mesh.Clone(mesh.Name);
        var uv = new Vector2[mesh.VertexCount];
        mesh.Uv = uv;
        meshFilter.Mesh = mesh;
    }

    public void AddRandomForce(Rigidbody rigidbody)
    {
        rigidbody.AddForce(new Vector3(0f, 2f, 0f), ForceMode.Impulse);
        float k = World.Random.Range(10, 30);
        rigidbody.AddTorque(new Vector3(k, k, k), ForceMode.Impulse);
    }
}
