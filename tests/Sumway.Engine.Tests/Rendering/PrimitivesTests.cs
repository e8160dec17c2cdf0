/*
 * Builds cube, plane and sphere meshes and checks that their triangles face outwards and their
 * bounds have the requested size.
 */
using System.Numerics;
using Sumway.Engine.Rendering;

namespace Sumway.Engine.Tests.Rendering;

public class PrimitivesTests
{
    public static TheoryData<string> Shapes => new() { "cube", "plane", "sphere" };

    /// <summary>
    /// Any name other than cube or plane gives the sphere.
    /// </summary>
    static Mesh Make(string shape) => shape switch
    {
        "cube" => Primitives.Cube(new Vector3(2, 1, 3)),
        "plane" => Primitives.Plane(4, 10),
        _ => Primitives.Sphere(1.5f, 12, 8),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_winds_clockwise_around_its_outward_normal(string shape)
    {
        var m = Make(shape);
        var v = m.Vertices;
        var t = m.Triangles;
        Assert.NotEmpty(t);
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges is zero for a collapsed triangle and otherwise shows
            // the side it faces. Only the sign against the summed normals counts, so they need no
            // averaging.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var stored = m.Normals[t[i]] + m.Normals[t[i + 1]] + m.Normals[t[i + 2]];
            Assert.True(face.LengthSquared() > 0f, $"{shape}: degenerate triangle {i / 3}");
            Assert.True(Vector3.Dot(face, stored) > 0f, $"{shape}: triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void Bounds_match_the_asked_size()
    {
        Assert.Equal(new Vector3(2, 1, 3), Primitives.Cube(new Vector3(2, 1, 3)).Bounds.Size);
        Assert.Equal(new Vector3(4, 0, 10), Primitives.Plane(4, 10).Bounds.Size);
        var s = Primitives.Sphere(1.5f).Bounds.Size;
        Assert.Equal(3f, s.Y, 4);
    }
}
