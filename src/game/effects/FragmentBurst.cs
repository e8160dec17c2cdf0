using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;

/// <summary>
/// Makes a fragment read as part of a burst: at the break it is thrown outward from the broken thing's middle and
/// away from the camera, its spin is held to a pace the eye can follow, and over its short life its look shrinks
/// into its own centre and fades out. Only the drawn copy shrinks; the physical fragment keeps its shape, so nothing
/// is re-cooked, and it is still cleared by whoever broke it.
/// </summary>
public sealed class FragmentBurst : Component
{
    /// <summary>How one kind of break bursts: seconds of life, the share of it spent at full size, and the push.</summary>
    public readonly record struct Style(float Life, float Hold, float Outward, float Up, float Away, float MaxSpin);

    /// <summary>A goal panel: away fast and small soon, so the next panels and the body stay in view.</summary>
    public static readonly Style Panel = new(0.9f, 0f, 3.5f, 0.5f, 7f, 30f);
    /// <summary>
    /// The broken body: its pieces spray round where it was and stay whole in sight under the failure banner (up
    /// 0.5 s after the break), shrinking away over the second after that.
    /// </summary>
    public static readonly Style Body = new(1.9f, 0.5f, 1.2f, 2.8f, 0.6f, 14f);

    /// <summary>Name of the drawn copy under each fragment.</summary>
    public const string LookName = "Look";

    Style _style;
    Transform? _look;
    Rigidbody? _body;
    Material[] _materials = [];
    Vector3 _centre;
    float _age;

    /// <summary>Share of the look's size left now: 1 at the break, 0 at the end of its life.</summary>
    public float Size { get; private set; } = 1f;

    public float Life => _style.Life;

    /// <summary>Adds the burst to a fragment just given its rigid body; <paramref name="from"/> is the broken thing's middle.</summary>
    public static FragmentBurst Start(GameObject piece, Vector3 from, Style style)
    {
        var renderer = piece.GetComponent<MeshRenderer>();
        var burst = piece.AddComponent(new FragmentBurst { _style = style, _body = piece.GetComponent<Rigidbody>() });
        if (renderer?.Mesh is not { } mesh) return burst;

        // A drawn copy under the fragment, with materials of its own that can fade.
        var lookGo = new GameObject(piece.World, LookName, piece.Transform) { Layer = piece.Layer };
        var look = lookGo.AddComponent<MeshRenderer>();
        look.Mesh = mesh;
        burst._materials = renderer.SharedMaterials.Select(m => { var c = m.Clone(); c.Transparent = true; return c; }).ToArray();
        look.SharedMaterials = burst._materials;
        renderer.Visible = false;
        burst._look = lookGo.Transform;
        burst._centre = mesh.Bounds.Center;

        var centre = Vector3.Transform(mesh.Bounds.Center, piece.Transform.LocalToWorldMatrix);
        var outward = new Vector3(centre.X - from.X, 0f, (centre.Z - from.Z) * 0.3f);
        outward = outward.LengthSquared() > 1e-6f ? Vector3.Normalize(outward) : Vector3.UnitX;
        var push = outward * style.Outward + new Vector3(0f, style.Up, style.Away);
        burst._body?.AddForce(push, ForceMode.VelocityChange);
        return burst;
    }

    protected override void FixedUpdate()
    {
        if (_body == null || _body.IsKinematic) return;
        var spin = _body.AngularVelocity;
        float rate = spin.Length();
        if (rate > _style.MaxSpin) _body.AngularVelocity = spin * (_style.MaxSpin / rate);
    }

    protected override void Update()
    {
        if (_look == null || Size <= 0f) return;
        _age += Clock.DeltaTime;
        float t = Math.Clamp(_age / _style.Life, 0f, 1f);
        if (t >= 1f)
        {
            Size = 0f;
            _look.GameObject.SetActive(false);
            return;
        }
        // Full size while it holds, then shrinking fastest at first; fading from a third of the rest on.
        float u = t <= _style.Hold ? 0f : (t - _style.Hold) / (1f - _style.Hold);
        Size = MathF.Pow(1f - u, 2f);
        float alpha = u < 0.3f ? 1f : 1f - (u - 0.3f) / 0.7f;
        _look.LocalScale = new Vector3(Size);
        _look.LocalPosition = _centre * (1f - Size);
        foreach (var m in _materials) m.Color = m.Color with { A = alpha };
    }
}
