/*
 * Checks the camera's conversions between world, viewport and screen, its pointer rays, projection
 * matrix, frustum culling and the choice of main camera. Most tests get a camera from one helper,
 * with a portrait screen of 540 by 960 pixels, so the view's centre is at (270, 480) and its
 * aspect is 0.5625. Results are compared with hand-worked geometry or with a second route through
 * the camera.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;

namespace Sumway.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The caller owns the returned world and has to dispose it; the tests do so with a using
    /// declaration right after the call.
    /// </summary>
    static (World world, Camera cam) Setup(Vector3 position, Vector3 euler, int width = 540, int height = 960)
    {
        var world = new World();
        world.Screen.Set(width, height, 96f);
        var go = world.CreateObject("Camera");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        return (world, cam);
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(3f, -2f, 25f)]
    [InlineData(-7f, 4f, 1f)]
    [InlineData(0.5f, 0.5f, 500f)]
    public void World_to_screen_to_world_round_trips(float x, float y, float z)
    {
        var (world, cam) = Setup(new Vector3(1f, 6f, -8f), new Vector3(20f, 15f, 5f));
        using var _ = world;
        // Starts from the point one unit ahead in the middle of the view, then adds an offset
        // along the world axes. As the camera is tilted, z here is not exactly the depth.
        var p = cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 1f)) + new Vector3(x, y, z);
        var screen = cam.WorldToScreenPoint(p);
        var back = cam.ScreenToWorldPoint(screen);
        // The allowed error grows with distance, from 0.001 for near points to 0.5 at z = 500,
        // since float precision falls as coordinates grow.
        Assert.True(Vector3.Distance(p, back) < 1e-3f * MathF.Max(1f, z), $"{p} -> {screen} -> {back}");
    }

    [Fact]
    public void Right_up_and_forward_land_where_a_left_handed_viewer_expects()
    {
        var (world, cam) = Setup(Vector3.Zero, Vector3.Zero);
        using var _ = world;
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(270f, centre.X, 3);
        Assert.Equal(480f, centre.Y, 3);
        // The screen point's Z carries the depth in world units, which is what lets a screen point
        // be turned back into a world point.
        Assert.Equal(10f, centre.Z, 4);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 270f, "+x must be on the right");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 10)).Y > 480f, "+y must be up (bottom-left origin)");
    }

    [Fact]
    public void Top_edge_of_the_view_matches_the_vertical_field_of_view()
    {
        var (world, cam) = Setup(Vector3.Zero, Vector3.Zero);
        using var _ = world;
        cam.FieldOfView = 90f; // tan(45°) = 1: at depth 10 the top edge is y = 10
        Assert.Equal(960f, cam.WorldToScreenPoint(new Vector3(0, 10, 10)).Y, 2);
        // The horizontal reach is the vertical one times the aspect: at depth 10 the right edge is
        // at x = 5.625.
        Assert.Equal(540f, cam.WorldToScreenPoint(new Vector3(10 * 540f / 960f, 0, 10)).X, 2);
    }

    [Fact]
    public void Ray_through_the_centre_runs_along_forward_from_the_near_plane()
    {
        var (world, cam) = Setup(new Vector3(0, 5, -5), new Vector3(30, 0, 0));
        using var _ = world;
        var ray = cam.ScreenPointToRay(new Vector2(270, 480));
        Assert.True(Vector3.Distance(ray.Direction, cam.Transform.Forward) < 1e-4f);
        // The ray begins on the near plane and not at the camera. Its distance equals NearClip
        // only because this ray runs through the centre; off-centre rays start farther out.
        Assert.Equal(cam.NearClip, Vector3.Distance(ray.Origin, cam.Transform.Position), 3);
        // A pointer on the right half casts to the right.
        Assert.True(cam.ScreenPointToRay(new Vector2(500, 480)).Direction.X > 0f);
    }

    [Fact]
    public void Projection_matrix_agrees_with_the_screen_conversion()
    {
        var (world, cam) = Setup(new Vector3(2, 3, -4), new Vector3(10, -20, 0));
        using var _ = world;
        var p = new Vector3(1, 1, 8);
        var clip = Vector4.Transform(new Vector4(p, 1f), cam.ViewProjectionMatrix);
        // Divides by W and maps -1..1 to pixels: 0 becomes 270 across and 480 up. Y is not
        // flipped, because screen coordinates start at the bottom left.
        var viaMatrix = new Vector2((clip.X / clip.W + 1f) * 0.5f * 540f, (clip.Y / clip.W + 1f) * 0.5f * 960f);
        var screen = cam.WorldToScreenPoint(p);
        Assert.True(Vector2.Distance(viaMatrix, new Vector2(screen.X, screen.Y)) < 0.05f);
        // Depth after the divide is expected in -1..1, not 0..1.
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }

    /// <summary>
    /// Size is the full edge, so the box at x = 4 spans 3 to 5 and crosses the right edge at 3.25,
    /// while the one at x = 6 starts at 5 and is outside. That half width fits a 60° vertical
    /// field: 10 × tan 30° × 0.5625.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]     // straight ahead
    [InlineData(0f, 0f, -5f, 0.5f, false)]    // behind
    [InlineData(0f, 0f, 0.1f, 0.05f, false)]  // nearer than the near plane
    [InlineData(0f, 0f, 2000f, 1f, false)]    // beyond the far plane
    [InlineData(40f, 0f, 10f, 1f, false)]     // far off to the side
    [InlineData(4f, 0f, 10f, 2f, true)]       // straddles the right edge (half width 3.25 at depth 10)
    [InlineData(6f, 0f, 10f, 2f, false)]      // just past it
    public void Frustum_culls_only_boxes_wholly_outside(float x, float y, float z, float size, bool visible)
    {
        var (world, cam) = Setup(Vector3.Zero, Vector3.Zero);
        using var _ = world;
        Assert.Equal(visible, cam.GetFrustum().Intersects(new Bounds(new Vector3(x, y, z), new Vector3(size))));
    }

    /// <summary>
    /// The untagged camera is created first, so the tag must outweigh creation order. With the
    /// tagged one disabled the choice falls back to the other, and with that one's object inactive
    /// the result is null.
    /// </summary>
    [Fact]
    public void Main_prefers_the_tagged_enabled_camera()
    {
        using var world = new World();
        var first = world.CreateObject("A").AddComponent<Camera>();
        var tagged = world.CreateObject("B");
        tagged.Tag = Camera.MainCameraTag;
        var main = tagged.AddComponent<Camera>();
        Assert.Same(main, Camera.Main(world));
        main.Enabled = false;
        Assert.Same(first, Camera.Main(world));
        first.GameObject.SetActive(false);
        Assert.Null(Camera.Main(world));
    }
}
