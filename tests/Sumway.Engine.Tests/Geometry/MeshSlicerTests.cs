using System.Numerics;
using Sumway.Engine.Geometry;
using Sumway.Engine.Rendering;
using Sumway.Engine.Tests.Physics;
using static Sumway.Engine.Tests.Geometry.SliceMeshes;

namespace Sumway.Engine.Tests.Geometry;

public class MeshSlicerTests
{
    public static Mesh Named(string name) => name switch
    {
        "cube" => TestMeshes.Cube(2f),
        "ring" => Ring(),
        "star" => Star(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("cube", 0f, 0f, 0f, 0f, 1f, 0f)]       // straight through the middle
    [InlineData("cube", 0.3f, 0.2f, -0.1f, 1f, 2f, 3f)] // oblique
    [InlineData("cube", 0f, 0f, 0f, 1f, -1f, 0f)]      // through two opposite edges: four corners lie on the plane
    [InlineData("cube", 0.999f, 0f, 0f, 1f, 0f, 0f)]   // a sliver off one face
    [InlineData("ring", 0f, 0f, 0f, 0f, 0f, 1f)]       // across the extrusion: the cap has a hole
    [InlineData("ring", 0.1f, 0f, 0f, 1f, 0f, 0f)]     // along it: two separate outlines per cap
    [InlineData("ring", 0f, 0.3f, 0.05f, 0.3f, 1f, 0.6f)]
    [InlineData("ring", 0f, 0f, 0f, 0f, 1f, 0f)]       // through ring vertices at 0° and 180°
    [InlineData("star", 0f, 0f, 0.05f, 0f, 0f, 1f)]     // a concave cap
    [InlineData("star", 0.2f, 0f, 0f, 1f, 0.4f, 0.2f)]
    public void HalvesAreClosedAddUpAndCapLiesOnThePlane(string shape, float px, float py, float pz, float nx, float ny, float nz)
    {
        var mesh = Named(shape);
        Assert.Null(ClosedProblem(mesh));
        float volume = Volume(mesh);
        Assert.True(volume > 0);
        var point = new Vector3(px, py, pz);
        var normal = Vector3.Normalize(new Vector3(nx, ny, nz));

        var result = MeshSlicer.Slice(mesh, point, normal);

        Assert.NotNull(result);
        var (upper, lower) = result.Value;
        Assert.Null(ClosedProblem(upper));
        Assert.Null(ClosedProblem(lower));
        Assert.Equal(mesh.SubMeshCount + 1, upper.SubMeshCount);
        float sum = Volume(upper) + Volume(lower);
        Assert.True(MathF.Abs(sum - volume) <= volume * 0.001f, $"volumes {Volume(upper)} + {Volume(lower)} vs {volume}");
        Assert.True(Volume(upper) > 0 && Volume(lower) > 0);

        foreach (var (half, sign) in new[] { (upper, 1f), (lower, -1f) })
        {
            foreach (var v in half.Vertices)
                Assert.True(sign * Vector3.Dot(v - point, normal) > -1e-4f, $"vertex {v} on the wrong side");
            var cap = half.GetTriangles(half.SubMeshCount - 1);
            Assert.NotEmpty(cap);
            foreach (int i in cap)
            {
                Assert.True(MathF.Abs(Vector3.Dot(half.Vertices[i] - point, normal)) < 1e-4f, "cap vertex off the plane");
                Assert.True(Vector3.Distance(half.Normals[i], -sign * normal) < 1e-4f, "cap normal not flat outward");
            }
        }
        Assert.Equal(CapArea(upper), CapArea(lower), 4);
    }

    [Fact]
    public void RingCutAcrossItsDepthHasAnAnnulusCap()
    {
        var mesh = Ring(outer: 1f, inner: 0.5f, segments: 24);
        var (upper, _) = MeshSlicer.Slice(mesh, Vector3.Zero, Vector3.UnitZ)!.Value;
        // A regular 24-gon of radius r stretched by 1.4 in y has area 1.4 * 12 r² sin(15°).
        float polygon(float r) => 1.4f * 12f * r * r * MathF.Sin(MathF.Tau / 24f);
        Assert.Equal(polygon(1f) - polygon(0.5f), CapArea(upper), 3);
    }

    [Fact]
    public void CutWallsKeepNormalsAndInterpolateTextureCoordinates()
    {
        var mesh = TestMeshes.Cube(2f);
        var (upper, lower) = MeshSlicer.Slice(mesh, new Vector3(0.5f, 0, 0), Vector3.UnitX)!.Value;
        // The +y face had uv 0..1 across x from -1 to 1 (its u runs along x); the cut at x = 0.5 sits at u = 0.75.
        var wall = upper.GetTriangles(0).Select(i => i).Where(i => upper.Normals[i] == Vector3.UnitY && MathF.Abs(upper.Vertices[i].X - 0.5f) < 1e-5f).ToList();
        Assert.NotEmpty(wall);
        foreach (int i in wall) Assert.Equal(0.75f, upper.Uv[i].X, 4);
        Assert.All(lower.GetTriangles(0), i => Assert.True(lower.Normals[i].Length() > 0.99f));
    }

    [Theory]
    [InlineData(0f, 5f, 0f, 0f, 1f, 0f)]     // above the mesh
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f)]     // on its top face: nothing to cut
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]     // no direction
    [InlineData(0f, 0f, 0f, float.NaN, 1f, 0f)]
    public void PlaneThatMissesGivesNull(float px, float py, float pz, float nx, float ny, float nz)
    {
        Assert.Null(MeshSlicer.Slice(TestMeshes.Cube(2f), new Vector3(px, py, pz), new Vector3(nx, ny, nz)));
    }

    [Fact]
    public void EmptyOrBrokenMeshesGiveNullOrOpenHalvesButNeverThrow()
    {
        Assert.Null(MeshSlicer.Slice(new Mesh(), Vector3.Zero, Vector3.UnitY));
        // An open mesh (one face missing) and a mesh with an index out of range still slice without throwing.
        var open = TestMeshes.Cube(2f);
        open.Triangles = open.Triangles.Take(30).Append(999).Append(0).Append(1).ToArray();
        var r = MeshSlicer.Slice(open, Vector3.Zero, Vector3.UnitY);
        Assert.NotNull(r);
    }

    [Fact]
    public void RepeatedRandomCutsOfADigitStayClosed()
    {
        var rng = new System.Random(3);
        var pieces = new List<Mesh> { Ring(segments: 16) };
        float total = Volume(pieces[0]);
        for (int round = 0; round < 3; round++)
        {
            var next = new List<Mesh>();
            foreach (var m in pieces)
            {
                m.RecalculateBounds();
                var n = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
                var cut = MeshSlicer.Slice(m, m.Bounds.Center, n);
                if (cut == null) { next.Add(m); continue; }
                next.Add(cut.Value.upper);
                next.Add(cut.Value.lower);
            }
            pieces = next;
        }
        Assert.True(pieces.Count >= 6);
        foreach (var p in pieces) Assert.Null(ClosedProblem(p));
        Assert.Equal(total, pieces.Sum(Volume), 3);
    }
}

public class MeshSlicerSeamTests
{
    /// <summary>The engine's sphere closes its rings with sin(2π), a hair away from sin(0): the seam must still weld.</summary>
    [Theory]
    [InlineData(0f, 0.2f, 1f)]
    [InlineData(1f, 0.3f, 0f)]
    [InlineData(0f, 1f, 0f)]   // through the ring of the equator
    public void SphereWithRoundedSeamGetsAWholeCap(float nx, float ny, float nz)
    {
        var mesh = Primitives.Sphere(0.8f);
        var (upper, lower) = MeshSlicer.Slice(mesh, Vector3.Zero, new Vector3(nx, ny, nz))!.Value;
        Assert.Null(SliceMeshes.ClosedProblem(upper));
        Assert.Null(SliceMeshes.ClosedProblem(lower));
        Assert.Equal(MathF.PI * 0.64f, SliceMeshes.CapArea(upper), 1);
    }
}

public class MeshSlicerSubMeshTests
{
    [Fact]
    public void EachSubMeshKeepsItsOwnTrianglesAndTheCapComesLast()
    {
        var mesh = TestMeshes.Cube(2f);
        var all = mesh.Triangles;
        // The first face (+x) on its own sub-mesh, the other five on another.
        mesh.SetSubMeshes(all.Take(6).ToArray(), all.Skip(6).ToArray());

        var (upper, lower) = MeshSlicer.Slice(mesh, Vector3.Zero, Vector3.UnitY)!.Value;

        foreach (var half in new[] { upper, lower })
        {
            Assert.Equal(3, half.SubMeshCount);
            Assert.All(half.GetTriangles(0), i => Assert.Equal(Vector3.UnitX, half.Normals[i]));
            Assert.DoesNotContain(half.GetTriangles(1), i => half.Normals[i] == Vector3.UnitX);
            Assert.NotEmpty(half.GetTriangles(2));
        }
    }
}
