/*
 * Checks the renderer by what reaches the screen and by the counts it leaves in world.RenderStats.
 * PlainWorld, AddCamera and AddMesh build small scenes of flat-coloured meshes, WindowRun.Frames
 * draws them in a window, and the tests look for pure red, green or blue in the grabbed frame.
 * Tests that change a scene while it runs do so in the beforeFrame callback, so the frame numbers
 * there decide which state the last picture shows. Some tests run the same world in a second
 * window to compare two states.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Sumway.Engine;
using Sumway.Engine.Rendering;
using Sumway.Window.Demo;
using Sumway.Window.Tests.Ui;
using Color = Sumway.Engine.Color;
using Mesh = Sumway.Engine.Rendering.Mesh;
using Material = Sumway.Engine.Rendering.Material;

namespace Sumway.Window.Tests.Rendering;

[Collection("Window")]
public class RendererWindowTests
{
    static World PlainWorld()
    {
        var world = new World();
        world.Log.WriteToConsole = false;
        // Three equal colours make the sky a flat mid-grey of about 128 a channel. The colour
        // predicates need one channel above 150, so the sky never counts as a mesh's pixel.
        world.RenderSettings.SkyTopColor = world.RenderSettings.SkyHorizonColor = world.RenderSettings.SkyBottomColor = new Color(0.5f, 0.5f, 0.5f);
        return world;
    }

    static Camera AddCamera(World world, Vector3 position, Vector3 lookAt)
    {
        var go = world.CreateObject("Camera");
        go.Tag = Camera.MainCameraTag;
        go.Transform.Position = position;
        // The position has to be set first, because the direction to the target is worked out from
        // it.
        go.Transform.LookAt(lookAt);
        return go.AddComponent<Camera>();
    }

    static MeshRenderer AddMesh(World world, Mesh mesh, Color color, Vector3 position)
    {
        var go = world.CreateObject(mesh.Name);
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // Unlit keeps the drawn colour equal to the material's, whatever way a face points, which
        // the colour predicates rely on. Each call makes its own material, while a mesh may be
        // shared between calls.
        r.SharedMaterial = new Material { Color = color, Unlit = true };
        return r;
    }

    [WindowFact]
    public void A_hidden_scene_is_not_drawn_and_the_screen_is_black_under_the_interface()
    {
        using var world = PlainWorld();
        AddCamera(world, new Vector3(0, 0, -5), Vector3.Zero);
        AddMesh(world, Primitives.Cube(new Vector3(3, 3, 1)), new Color(1f, 0f, 0f), Vector3.Zero);
        // This first run proves that the cube covers the centre pixel, so the black found there
        // later comes from SceneHidden and not from a badly placed mesh.
        var shown = WindowRun.Frames(world, 3);
        Assert.True(WindowRun.IsRed(shown.At(160, 240)));
        world.RenderSettings.SceneHidden = true;
        var hidden = WindowRun.Frames(world, 3);
        var c = hidden.At(160, 240);
        // Black, not the sky's grey: the sky has to be left out along with the meshes.
        Assert.Equal((0, 0, 0), (c.R, c.G, c.B));
        Assert.Equal(0, world.RenderStats.DrawCalls);
    }

    [WindowFact]
    public void Screenshot_of_the_demo_is_written_into_a_new_folder_at_the_asked_time()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sumway-shot-" + Guid.NewGuid().ToString("N"));
        // Neither folder in this path exists yet, so the screenshot code has to create both
        // levels.
        var path = Path.Combine(dir, "nested", "demo.png");
        using var world = new World();
        world.Log.WriteToConsole = false;
        DemoScene.Build(world);
        double shotTime = -1;
        // Notes the game time of the first rendered frame at which the file is found. A value
        // still at -1 means it was never seen, and the range check below then fails.
        world.FrameRendered += () => { if (shotTime < 0 && File.Exists(path)) shotTime = world.Clock.FrameTime; };
        try
        {
            WindowRun.Frames(world, 40, 270, 480, new WindowSettings("Sumway test", 270, 480) { ScreenshotPath = path, ScreenshotAt = 0.1 });
            Assert.True(File.Exists(path), "no screenshot");
            Assert.InRange(shotTime, 0.1, 2.0); // not before the asked game time, and only once reached
            var image = Raylib.LoadImage(path);
            var grab = FrameGrab.FromImage(image);
            Raylib.UnloadImage(image);
            Assert.Equal((270, 480), (grab.Width, grab.Height));
            // An empty or single-coloured picture would have the right size too, so the number of
            // colours is what shows that the scene is in it.
            Assert.True(grab.DistinctColours() > 100, "the screenshot looks uniform");
            Assert.True(world.RenderStats.VisibleRenderers > 30, $"{world.RenderStats.VisibleRenderers} meshes drawn");
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [WindowTheory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Plus_x_is_on_the_right_and_pixels_land_where_the_camera_projects_them(float renderScale)
    {
        using var world = PlainWorld();
        world.RenderSettings.RenderScale = renderScale;
        // The camera looks along +z from the origin, so the tiles at z = 8 are in front of it and
        // +x has to come out on the right.
        var cam = AddCamera(world, Vector3.Zero, new Vector3(0, 0, 1));
        // Flat tiles facing the camera: their drawn centre is the projection of their centre.
        var tile = Primitives.Cube(new Vector3(1, 1, 0.01f));
        var red = AddMesh(world, tile, new Color(1, 0, 0), new Vector3(2, 0, 8));
        var blue = AddMesh(world, tile, new Color(0, 0, 1), new Vector3(-2, 0, 8));
        var green = AddMesh(world, tile, new Color(0, 1, 0), new Vector3(0, 2.5f, 8));

        var grab = WindowRun.Frames(world, 3);
        var (r, rn) = grab.Find(WindowRun.IsRed);
        var (b, bn) = grab.Find(WindowRun.IsBlue);
        var (g, gn) = grab.Find(WindowRun.IsGreen);
        // Beyond asking for a usable area, this makes sure each colour was found, so the centres
        // below are not NaN.
        Assert.True(rn > 50 && bn > 50 && gn > 50, $"red {rn}, blue {bn}, green {gn} pixels");
        Assert.True(r.X > grab.Width / 2f, $"+x drawn at {r.X}, left of the centre");
        Assert.True(b.X < grab.Width / 2f, $"-x drawn at {b.X}, right of the centre");
        Assert.True(g.Y < grab.Height / 2f, $"+y drawn at row {g.Y}, below the centre");
        foreach (var (renderer, centre) in new[] { (red, r), (blue, b), (green, g) })
        {
            var s = cam.WorldToScreenPoint(renderer.Transform.Position);
            // The camera measures y from the bottom and the grab from the top: in a window 480
            // high, a projected y of 300 is row 180. Both are window pixels, so the same
            // expectation holds at half render scale.
            var expected = new Vector2(s.X, grab.Height - s.Y);
            Assert.True(Vector2.Distance(expected, centre) < 3f, $"{renderer.Name}: projected {expected}, drawn {centre}");
        }
    }

    [WindowTheory]
    [InlineData(5f, true)]    // above: the plane's front faces the camera
    [InlineData(-5f, false)]  // below: its back is culled
    public void Only_front_faces_are_drawn(float cameraHeight, bool visible)
    {
        using var world = PlainWorld();
        // The small z offset keeps the view from being exactly parallel to the vertical axis,
        // where looking at a point leaves the camera's roll undefined.
        AddCamera(world, new Vector3(0, cameraHeight, -0.01f), Vector3.Zero);
        AddMesh(world, Primitives.Plane(4, 4), new Color(1, 0, 0), Vector3.Zero);
        var (_, n) = WindowRun.Frames(world, 3).Find(WindowRun.IsRed);
        // One assert serves both cases: seen from the front the plane must fill more than 1000 red
        // pixels, and from behind it must not.
        Assert.Equal(visible, n > 1000);
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]   // static renderers keep world-space copies: edits and moves must still show
    public void Vertices_edited_in_place_and_moved_objects_are_drawn_where_they_now_are(bool isStatic)
    {
        using var world = PlainWorld();
        AddCamera(world, new Vector3(0, 0, -10), Vector3.Zero);
        var mesh = Primitives.Cube();
        var r = AddMesh(world, mesh, new Color(1, 0, 0), Vector3.Zero);
        r.IsStatic = isStatic;
        // The edit made after frame 2 can show from frame 3 and the move made after frame 3 from
        // frame 4, so frame 5, the one grabbed, must show both.
        var grab = WindowRun.Frames(world, 5, beforeFrame: (_, frame) =>
        {
            if (frame == 2)
            {
                var v = mesh.Vertices;
                // The array is changed in place and stays the same object, so the mesh must be
                // told through MarkVerticesChanged, and its bounds must be worked out again to
                // match the new positions.
                for (int i = 0; i < v.Length; i++) v[i] += new Vector3(2.5f, 0, 0);
                mesh.MarkVerticesChanged();
                mesh.RecalculateBounds();
            }
            if (frame == 3) r.Transform.Position = new Vector3(0, 2f, 0);
        });
        var (centre, n) = grab.Find(WindowRun.IsRed);
        Assert.True(n > 50);
        // Vertices shifted by 2.5 in x and an object moved to y = 2 put the cube up and to the
        // right. In a window of 320 by 480 its centre must pass x 224 and lie above row 192; a
        // stale copy would leave it at the middle, x 160 or row 240.
        Assert.True(centre.X > grab.Width * 0.7f, $"the edited cube is drawn at x {centre.X}");
        Assert.True(centre.Y < grab.Height * 0.4f, $"the moved cube is drawn at row {centre.Y}");
    }

    [WindowFact]
    public void Hidden_layers_and_invisible_renderers_are_not_drawn_and_offscreen_ones_are_culled()
    {
        using var world = PlainWorld();
        var cam = AddCamera(world, new Vector3(0, 0, -10), Vector3.Zero);
        // Both red cubes stand in view of the camera, so a single red pixel would show that the
        // Visible flag or the layer was ignored.
        AddMesh(world, Primitives.Cube(), new Color(1, 0, 0), Vector3.Zero).Visible = false;
        AddMesh(world, Primitives.Cube(), new Color(1, 0, 0), new Vector3(1, 0, 0)).GameObject.Layer = Layers.Ui;
        AddMesh(world, Primitives.Cube(), new Color(0, 1, 0), new Vector3(0, 0, -30)); // behind the camera
        AddMesh(world, Primitives.Cube(), new Color(0, 0, 1), new Vector3(-1, 0, 0));
        var grab = WindowRun.Frames(world, 3);
        Assert.Equal(0, grab.Find(WindowRun.IsRed).count);
        Assert.True(grab.Find(WindowRun.IsBlue).count > 50);
        // Only the cube behind the camera counts as culled; the invisible one and the one on the
        // hidden layer appear in neither count. The blue cube alone gives one draw call and 12
        // triangles.
        Assert.Equal(1, world.RenderStats.CulledRenderers);
        Assert.Equal(1, world.RenderStats.VisibleRenderers);
        Assert.Equal(1, world.RenderStats.DrawCalls);
        Assert.Equal(12, world.RenderStats.Triangles);
        _ = cam;
    }

    [WindowFact]
    public void Meshes_the_game_drops_are_unloaded_from_the_card()
    {
        using var world = PlainWorld();
        AddCamera(world, new Vector3(0, 0, -10), Vector3.Zero);
        // Big enough to be kept on the card on their own rather than merged into a shared batch.
        var keep = AddMesh(world, Primitives.Sphere(0.5f, 64, 48), new Color(0, 0, 1), Vector3.Zero);
        // Only a weak reference comes back, so this method does not keep the object alive itself.
        var dropped = AddDroppedMesh(world);
        int uploadedWhileDrawn = -1;
        bool aliveAfterGc = true;
        WindowRun.Frames(world, 130, beforeFrame: (w, frame) =>
        {
            if (frame == 2)
            {
                // Read before the destroy, while both spheres are still on the card, which is why
                // 2 is expected below.
                uploadedWhileDrawn = w.RenderStats.UploadedMeshes;
                w.DestroyImmediate(dropped.Target as GameObject ?? throw new InvalidOperationException());
            }
            // One frame is drawn without the object before the collection. The second Collect
            // picks up what the finalizers, run in between, have let go.
            if (frame == 3) { GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect(); aliveAfterGc = dropped.IsAlive; }
        });
        Assert.Equal(2, uploadedWhileDrawn);
        // Checked ahead of the upload count: while something still holds the object, its mesh
        // could not be expected to leave the card.
        Assert.False(aliveAfterGc, "the test itself still holds the dropped object");
        Assert.Equal(1, world.RenderStats.UploadedMeshes);
        Assert.True(keep.IsActiveAndEnabled);
    }

    /// <summary>
    /// Without inlining, the strong references to the object and its mesh stay in this method's own
    /// stack frame and are gone when it returns. Inlined, they could live on in the test and stop
    /// the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference AddDroppedMesh(World world) =>
        new(AddMesh(world, Primitives.Sphere(0.5f, 64, 48), new Color(1, 0, 0), new Vector3(1, 0, 0)).GameObject, trackResurrection: false);

    [WindowTheory]
    [InlineData(4f, 64f, 2 * 48 * 64)]       // large on screen: the mesh itself
    [InlineData(24f, 64f, 2 * 12 * 16)]      // a few dozen pixels: its first coarser version
    [InlineData(80f, 64f, 2 * 6 * 8)]        // a few pixels: the coarsest
    [InlineData(4f, 4096f, 2 * 6 * 8)]       // a mesh that gives way sooner: every version a quarter of the last
    [InlineData(24f, 16f, 2 * 48 * 64)]      // ... or later
    public void A_mesh_small_on_screen_is_drawn_with_its_coarser_versions(float distance, float lowDetailPixels, int triangles)
    {
        using var world = PlainWorld();
        AddCamera(world, new Vector3(0, 0, -distance), Vector3.Zero);
        var sphere = Primitives.Sphere(0.5f, 64, 48);
        // The versions form a chain: 64 by 48, then 16 by 12, then 8 by 6. The pixel limit under
        // test is set on the finest mesh only.
        sphere.LowDetail = Primitives.Sphere(0.5f, 16, 12);
        sphere.LowDetail.LowDetail = Primitives.Sphere(0.5f, 8, 6);
        sphere.LowDetailPixels = lowDetailPixels;
        AddMesh(world, sphere, new Color(1, 0, 0), Vector3.Zero);
        var grab = WindowRun.Frames(world, 3);
        // The slack of 128 leaves room for fewer triangles at the poles. The three ranges, 6016 to
        // 6144, 256 to 384 and -32 to 96, do not overlap, so the count identifies the version
        // drawn.
        Assert.InRange(world.RenderStats.Triangles, triangles - 2 * 64, triangles);
        // Needed for the coarsest version, whose range includes 0 triangles and would accept a
        // sphere that was not drawn at all.
        Assert.True(grab.Find(WindowRun.IsRed).count > 0, "the sphere is not drawn");
    }

    [WindowFact]
    public void Small_meshes_whose_materials_differ_only_in_colour_are_drawn_in_one_call_each_in_its_colour_where_it_belongs()
    {
        using var world = PlainWorld();
        var cam = AddCamera(world, new Vector3(0, 0, -12), Vector3.Zero);
        var red = new Material { Color = new Color(1, 0, 0), Unlit = true };
        var blue = new Material { Color = new Color(0, 0, 1), Unlit = true };
        var tile = Primitives.Cube(new Vector3(0.4f, 0.4f, 0.4f));
        var placed = new List<(Vector3 pos, bool isRed)>();
        for (int i = 0; i < 40; i++)
        {
            // The integer division makes five rows of eight. Tile 13 stands at x 1.5, y -1, is
            // blue, doubled in width and not static. Even doubled, a tile is 0.8 wide, less than
            // the spacing of 1, so neighbours do not cover each other's centres.
            var pos = new Vector3(i % 8 - 3.5f, i / 8 - 2f, 0);
            var r = AddMesh(world, tile, Color.White, pos);
            // Replaces the white material from AddMesh, so the 40 tiles share just two materials.
            r.SharedMaterial = i % 3 == 0 ? red : blue;
            r.Transform.LocalScale = new Vector3(1 + i % 2, 1, 1); // scaled ones too
            r.IsStatic = i % 4 == 0;
            placed.Add((pos, i % 3 == 0));
        }
        var grab = WindowRun.Frames(world, 3);
        // One call has to hold both colours, both widths and static as well as moving tiles.
        Assert.Equal(1, world.RenderStats.DrawCalls);
        Assert.Equal(40 * 12, world.RenderStats.Triangles);
        foreach (var (pos, isRed) in placed)
        {
            var s = cam.WorldToScreenPoint(pos);
            // Turns a height from the bottom into a row index, hence the extra 1: a y of 0 is row
            // 479 of 480, the last one.
            var c = grab.At((int)s.X, grab.Height - 1 - (int)s.Y);
            Assert.True(isRed ? WindowRun.IsRed(c) : WindowRun.IsBlue(c), $"at {pos}: {c.R},{c.G},{c.B}");
        }
        // A surface that differs in more than its colour is a draw of its own.
        blue.EmissionColor = new Color(0f, 0f, 0.05f);
        WindowRun.Frames(world, 3);
        Assert.Equal(2, world.RenderStats.DrawCalls);
    }

    [WindowFact]
    public void Broken_meshes_missing_textures_and_unusable_screenshot_paths_are_logged_once_and_the_rest_still_draws()
    {
        using var world = PlainWorld();
        var errors = new List<string>();
        // Keeps only messages whose type compares as Error or higher, so the check depends on the
        // order of the LogType values.
        world.Log.MessageReceived += (message, _, type) => { if (type >= LogType.Error) errors.Add(message); };
        AddCamera(world, new Vector3(0, 0, -10), Vector3.Zero);

        var badIndex = Primitives.Cube(name: "BadIndex");
        // Index 99 points past the cube's vertices.
        badIndex.Triangles = new[] { 0, 1, 99 };
        AddMesh(world, badIndex, new Color(0, 1, 0), new Vector3(-2, 1, 0));
        // With 70000 vertices the mesh is beyond the 65536 that a 16-bit index can address, though
        // its one triangle uses only the first three.
        var huge = new Mesh("Huge") { Vertices = new Vector3[70000], Triangles = new[] { 0, 1, 2 } };
        huge.RecalculateBounds();
        AddMesh(world, huge, new Color(0, 1, 0), new Vector3(2, 1, 0));
        var textured = AddMesh(world, Primitives.Cube(), new Color(1, 0, 0), Vector3.Zero);
        textured.SharedMaterial!.Texture = "Sprites/NoSuchPicture";

        // A file where a folder is expected makes it impossible to create the screenshot's path.
        var blocker = Path.Combine(Path.GetTempPath(), "sumway-not-a-folder-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where the screenshot folder should be");
        try
        {
            var grab = WindowRun.Frames(world, 4, settings: new WindowSettings("Sumway test", 320, 480)
            {
                ScreenshotPath = Path.Combine(blocker, "shot.png"),
            });
            Assert.True(grab.Find(WindowRun.IsRed).count > 50, "the mesh with the missing texture is still drawn");
            // Both broken meshes are green, so no green pixel means that neither was drawn.
            Assert.Equal(0, grab.Find(WindowRun.IsGreen).count);
        }
        finally { File.Delete(blocker); }

        // Single demands exactly one match: none would mean the fault went unreported, and more
        // would mean it was logged again in later frames of the run.
        Assert.Single(errors, e => e.Contains("BadIndex"));
        Assert.Single(errors, e => e.Contains("Huge"));
        Assert.Single(errors, e => e.Contains("NoSuchPicture"));
        Assert.Single(errors, e => e.Contains("Screenshot"));
    }
}
