/*
 * Checks the scenery that follows the camera and the painted markings on the road mesh. The first
 * test moves a tagged main camera, runs frames and measures where the trees and ground have gone.
 * The second needs no world: it scales the mesh's vertices to the road's size itself and inspects
 * the marking triangles.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;

public class SceneryTests
{
    /// <summary>
    /// A fresh GUID in the path keeps worlds from sharing a data directory. The caller disposes the
    /// world.
    /// </summary>
    static World NewWorld()
    {
        var world = new World(new WorldOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N")) });
        world.Log.WriteToConsole = false;
        return world;
    }

    [Fact]
    public void Trees_keep_round_the_camera_over_a_long_run_and_after_it_jumps_back_to_the_start()
    {
        using var world = NewWorld();
        var cameraGo = world.CreateObject("Main Camera");
        cameraGo.Tag = Camera.MainCameraTag;
        cameraGo.AddComponent<Camera>();
        var scenery = Scenery.Create(world, new Material("Ground"), new Material("Crown"));
        var trees = scenery.GetComponentsInChildren<MeshRenderer>().Where(r => r.Mesh?.Name == "Tree").Select(r => r.Transform).ToArray();
        Assert.NotEmpty(trees);

        // The nearest tree may be from 26 behind to 10 ahead of the camera, the farthest from 90
        // to 116 ahead, so the band has neither run out nor been left behind.
        void AssertAround(float cameraZ)
        {
            float min = trees.Min(t => t.Position.Z), max = trees.Max(t => t.Position.Z);
            Assert.InRange(min, cameraZ - 26f, cameraZ + 10f);
            Assert.InRange(max, cameraZ + 90f, cameraZ + 116f);
            Assert.All(trees, t => Assert.True(MathF.Abs(t.Position.X) >= 9.9f, "a tree stands on the road"));
        }

        for (int i = 1; i <= 300; i++)
        {
            cameraGo.Transform.Position = new Vector3(0f, 6f, i * 4f);
            world.RunFrame(1 / 60.0);
        }
        AssertAround(1200f);
        var ground = scenery.GetComponentsInChildren<MeshRenderer>().Single(r => r.Mesh?.Name == "Ground").Transform;
        Assert.Equal(1200f, ground.Position.Z, 3);
        Assert.Equal(-Scenery.GroundDepth, ground.Position.Y, 3);

        // The camera jumps back 1205 units and gets a single frame, so trees that moved by just
        // one spacing per frame would fail.
        cameraGo.Transform.Position = new Vector3(0f, 6f, -5f);
        world.RunFrame(1 / 60.0);
        AssertAround(-5f);
    }

    [Theory]
    [InlineData(4f, 92f, true)]
    [InlineData(4.2f, 27.5f, true)]
    [InlineData(8f, 20f, true)]
    [InlineData(0.8f, 10f, false)]
    public void Road_markings_keep_their_size_in_world_units_and_stay_on_the_road(float width, float length, bool edgeLines)
    {
        var mesh = CourseMeshes.MarkedRoad(width, length);
        // The mesh has unit size and is stretched by the road's width and length. On a road 4
        // wide, a 0.1 strip therefore has to be 0.025 wide in the mesh.
        var world = mesh.Vertices.Select(v => new Vector3(v.X * width, v.Y, v.Z * length)).ToArray();
        // Submesh 2 holds the markings; going through its indices leaves the rest of the road out
        // of the checks.
        var marks = mesh.GetTriangles(2);
        Assert.NotEmpty(marks);
        foreach (int i in marks)
        {
            var p = world[i];
            Assert.InRange(p.X, -width / 2f, width / 2f);
            Assert.InRange(p.Z, -length / 2f, length / 2f);
            Assert.InRange(p.Y, 0.001f, 0.01f);
        }
        // Every strip is as wide in the world as every other, whatever the road's size.
        var widths = new HashSet<float>();
        // Half of a rectangular strip still touches both long sides, so one triangle is enough to
        // measure the strip's width.
        for (int t = 0; t < marks.Length; t += 3)
        {
            float minX = MathF.Min(world[marks[t]].X, MathF.Min(world[marks[t + 1]].X, world[marks[t + 2]].X));
            float maxX = MathF.Max(world[marks[t]].X, MathF.Max(world[marks[t + 1]].X, world[marks[t + 2]].X));
            widths.Add(MathF.Round(maxX - minX, 3));
        }
        Assert.Equal(0.1f, Assert.Single(widths), 3);
        // A mark beyond a quarter of the width from the centre counts as an edge line; the 0.8
        // road must have none.
        bool hasEdge = marks.Any(i => MathF.Abs(world[i].X) > width / 4f);
        Assert.Equal(edgeLines, hasEdge);
    }
}
