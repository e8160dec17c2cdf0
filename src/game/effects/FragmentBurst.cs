using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;

/// <summary>
/// Makes a broken panel's fragment read as part of a burst that clears the view: at the break it is thrown outward
/// from the panel's middle and away from the camera, and over its short life its look shrinks into its own centre
/// and fades out. Only the drawn copy shrinks; the physical fragment keeps its shape, so nothing is re-cooked.
/// </summary>
public sealed class FragmentBurst : Component
{
    /// <summary>Seconds until the look has shrunk away; the fragment itself is cleared later by its panel.</summary>
    public const float Life = 0.9f;
    const float Sideways = 3.5f, Away = 7f, Up = 0.5f;

    Transform _look = null!;
    Material[] _materials = [];
    Vector3 _centre;
    float _age;

    /// <summary>Share of the look's size left now: 1 at the break, near 0 at the end of its life.</summary>
    public float Size { get; private set; } = 1f;

    /// <summary>Adds the burst to a fragment just given its rigid body; <paramref name="from"/> is the panel's middle.</summary>
    public static FragmentBurst Start(GameObject piece, Vector3 from)
    {
        var renderer = piece.GetComponent<MeshRenderer>();
        var burst = piece.AddComponent(new FragmentBurst());
        if (renderer?.Mesh is not { } mesh) return burst;

        // A drawn copy under the fragment, with materials of its own that can fade.
        var lookGo = new GameObject(piece.World, "Look", piece.Transform);
        var look = lookGo.AddComponent<MeshRenderer>();
        look.Mesh = mesh;
        burst._materials = renderer.SharedMaterials.Select(m => { var c = m.Clone(); c.Transparent = true; return c; }).ToArray();
        look.SharedMaterials = burst._materials;
        renderer.Visible = false;
        burst._look = lookGo.Transform;
        burst._centre = mesh.Bounds.Center;

        var centre = Vector3.Transform(mesh.Bounds.Center, piece.Transform.LocalToWorldMatrix);
        float side = centre.X - from.X;
        var push = new Vector3(MathF.Sign(side) * Sideways * (0.5f + MathF.Min(1f, MathF.Abs(side))), Up, Away);
        piece.GetComponent<Rigidbody>()?.AddForce(push, ForceMode.VelocityChange);
        return burst;
    }

    protected override void Update()
    {
        if (_look == null || Size <= 0f) return;
        _age += Clock.DeltaTime;
        float t = Math.Clamp(_age / Life, 0f, 1f);
        // Shrinks fastest at first, while it is nearest the camera; fades from a third of its life on.
        Size = MathF.Pow(1f - t, 2f);
        float alpha = t < 0.3f ? 1f : 1f - (t - 0.3f) / 0.7f;
        if (t >= 1f)
        {
            Size = 0f;
            _look.GameObject.SetActive(false);
            return;
        }
        _look.LocalScale = new Vector3(Size);
        _look.LocalPosition = _centre * (1f - Size);
        foreach (var m in _materials) m.Color = m.Color with { A = alpha };
    }
}
