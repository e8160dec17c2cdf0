namespace Sumway.Engine.Rendering;

/// <summary>Draws a mesh with one material per sub-mesh.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material[] SharedMaterials { get; set; } = Array.Empty<Material>();

    /// <summary>The first material; setting it makes it the only one.</summary>
    public Material? SharedMaterial
    {
        get => SharedMaterials.Length > 0 ? SharedMaterials[0] : null;
        set => SharedMaterials = value == null ? Array.Empty<Material>() : new[] { value };
    }
}
