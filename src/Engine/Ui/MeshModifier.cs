using System.Numerics;

namespace Sumway.Engine.Ui;

/// <summary>One corner of an interface triangle: where it is (own units of its rectangle), its colour and texture point.</summary>
public struct UiVertex
{
    public Vector2 Position;
    public Color Color;
    public Vector2 Uv0;
    /// <summary>The painter's texture of the glyph or picture; opaque to everything else.</summary>
    public uint Texture;
    /// <summary>A flat-coloured corner (no texture lookup).</summary>
    public bool Solid;
}

/// <summary>The geometry of one graphic as a triangle stream, handed to its <see cref="IMeshModifier"/>s when it is rebuilt.</summary>
public sealed class VertexHelper
{
    readonly List<UiVertex> _stream = new();

    public int CurrentVertCount => _stream.Count;

    public void Clear() => _stream.Clear();

    /// <summary>Copies the triangle stream into <paramref name="into"/> (cleared first).</summary>
    public void GetUIVertexStream(List<UiVertex> into)
    {
        into.Clear();
        into.AddRange(_stream);
    }

    public void AddUIVertexTriangleStream(List<UiVertex> vertices) => _stream.AddRange(vertices);
}

/// <summary>
/// A component beside a graphic that rewrites its geometry whenever it is rebuilt. The painter draws the stream as
/// rectangles of two triangles each (corners in the order the graphic gave them), which is what text is made of.
/// </summary>
public interface IMeshModifier
{
    bool IsActiveAndEnabled { get; }
    void ModifyMesh(VertexHelper vh);
}
