using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Sumway.Window.Rendering;

/// <summary>
/// A mesh whose vertex buffers live only on the card, rewritten with <see cref="Raylib.UpdateMeshBuffer"/>: raylib
/// wants arrays on our side to create the buffers from, but nothing reads them afterwards, so they are freed straight
/// after the upload instead of doubling every buffer in memory for as long as it lives. The index array stays:
/// raylib draws a mesh indexed only while it has one.
/// </summary>
internal static unsafe class StreamMesh
{
    /// <summary>Dynamic buffers for positions, normals, texture coordinates, colours and 16-bit indices.</summary>
    public static RlMesh Create(int vertices, int triangles)
    {
        var mesh = new RlMesh(vertices, triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, true);
        ReleaseArrays(ref mesh);
        return mesh;
    }

    /// <summary>Frees the vertex arrays a mesh was uploaded from; its buffers on the card stay (unloading skips null arrays).</summary>
    public static void ReleaseArrays(ref RlMesh mesh)
    {
        Raylib.MemFree(mesh.Vertices); mesh.Vertices = null;
        Raylib.MemFree(mesh.Normals); mesh.Normals = null;
        Raylib.MemFree(mesh.TexCoords); mesh.TexCoords = null;
        Raylib.MemFree(mesh.Colors); mesh.Colors = null;
    }
}
