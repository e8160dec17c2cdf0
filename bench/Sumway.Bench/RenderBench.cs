/*
 * Times the CPU work of rendering by running the same measurement on three freshly built worlds
 * and printing one line for each. Run passes a build action to Measure, which fills a new world,
 * drives it through a window host and reads the world's render statistics in a callback. Build is
 * the loaded scene, called with two render scales so that only the resolution differs between
 * those two lines. Warm-up frames are left out of the samples, and Report formats the resulting
 * Figures.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;
using Sumway.Engine.Ui;
using Sumway.Window;

/// <summary>
/// Frame CPU time in a real 1080 × 1920 window (the wait for the next frame left out): an empty window beside
/// a scene of 300 meshes, 40 world labels and 60 interface elements, at full and at half rendering resolution.
/// </summary>
static class RenderBench
{
    const int Width = 1080, Height = 1920, Warmup = 30, Measured = 180;

    public static void Run()
    {
        if (!WindowHost.HasDisplay())
        {
            Console.WriteLine("render: needs a display; run under xvfb-run -a -s \"-screen 0 1280x2000x24\"");
            return;
        }
        Report("empty window", Measure(_ => { }));
        Report("scene, render scale 1", Measure(w => Build(w, 1f)));
        Report("scene, render scale 0.5", Measure(w => Build(w, 0.5f)));
    }

    /// <summary>
    /// Times are milliseconds per frame over the measured frames; the counts from DrawCalls on are
    /// those of the last frame alone.
    /// </summary>
    sealed record Figures(double Mean, double Median, double P95, double Scene, double Overlay, double Present, double BytesPerFrame, int DrawCalls, int Triangles, int Visible, int Labels, int Particles);

    static Figures Measure(Action<World> build)
    {
        using var world = new World();
        world.Log.WriteToConsole = false;
        build(world);
        var samples = new List<double>();
        double scene = 0, overlay = 0, present = 0;
        long bytesAtStart = 0;
        long frame = 0;
        var host = new WindowHost(new WindowSettings("Sumway render bench", Width, Height));
        host.Run(world, () =>
        {
            // Called before each frame: the previous frame's figures are complete.
            if (frame == Warmup + 1) bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            // The counter is zero-based and the statistics belong to the frame before, so the
            // first sample, at frame = 31, describes frame 30. Frames 0 to 29 are the warm-up. The
            // allocation baseline is taken in that same call, so the two conditions must move
            // together.
            if (frame++ > Warmup)
            {
                var st = world.RenderStats;
                samples.Add(st.FrameCpuMs);
                scene += st.SceneCpuMs;
                overlay += st.OverlayCpuMs;
                present += st.PresentCpuMs;
            }
            // The callback does not end the run itself; the frame limit does. 30 + 180 + 1 = 211
            // calls give frame values 0 to 210, of which 31 to 210 are the 180 samples.
            return false;
        }, Warmup + Measured + 1);
        // The percentiles are read by index, so the list must be sorted first. With 180 samples
        // the median is element 90 and the 95th percentile element 171.
        samples.Sort();
        var s = world.RenderStats;
        int n = samples.Count;
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - bytesAtStart) / (double)n;
        return new Figures(samples.Average(), samples[n / 2], samples[(int)(n * 0.95)], scene / n, overlay / n, present / n, bytes,
            s.DrawCalls, s.Triangles, s.VisibleRenderers, s.Labels, s.Particles);
    }

    static void Report(string name, Figures f) =>
        Console.WriteLine($"render  {name,-26} frame CPU ms: mean {f.Mean,6:F2}  median {f.Median,6:F2}  p95 {f.P95,6:F2}   " +
                          $"(scene {f.Scene,5:F2}, labels+interface {f.Overlay,5:F2}, present {f.Present,5:F2})  {f.BytesPerFrame,7:F0} B allocated per frame   " +
                          $"draw calls {f.DrawCalls,4}  triangles {f.Triangles,6}  meshes drawn {f.Visible,3}  labels {f.Labels,2}  particles {f.Particles,3}");

    /// <summary>A long road with blocks either side, the camera behind, fog, a few particle effects, labels and an interface.</summary>
    static void Build(World world, float renderScale)
    {
        var rs = world.RenderSettings;
        rs.RenderScale = renderScale;
        rs.Fog = true;
        rs.FogStartDistance = 25f;
        rs.FogEndDistance = 90f;

        var cam = world.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 8, -10);
        cam.Transform.LookAt(new Vector3(0, 0, 12));
        cam.AddComponent<Camera>();
        world.CreateObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, -30, 0);

        var cube = Primitives.Cube();
        var sphere = Primitives.Sphere(0.5f, 16, 10);
        // Hues step by a sixth of the circle, and the even-numbered materials carry an outline, so
        // both outlined and plain drawing are in the load.
        var mats = Enumerable.Range(0, 6).Select(i => new Material($"M{i}")
        {
            Color = Color.FromHsv(i / 6f, 0.6f, 0.95f),
            Outline = i % 2 == 0,
        }).ToArray();
        for (int i = 0; i < 300; i++)
        {
            var go = world.CreateObject("Mesh " + i);
            // Six to a row gives 50 rows, the last at z = 49 * 1.6 = 78.4. With six materials as
            // well, each column keeps one material, and columns 0 and 3 are the spheres.
            int row = i / 6, col = i % 6;
            go.Transform.Position = new Vector3((col - 2.5f) * 1.4f, 0.5f, row * 1.6f);
            go.Transform.EulerAngles = new Vector3(0, i * 17f % 360f, 0);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = i % 3 == 0 ? sphere : cube;
            r.SharedMaterial = mats[i % mats.Length];
        }
        for (int i = 0; i < 40; i++)
        {
            var t = world.CreateObject("Label " + i).AddComponent<WorldText>();
            // The integer division i / 4 comes first and makes rows of four: label 39 is in row 9,
            // at z = 36.
            t.Transform.Position = new Vector3((i % 4 - 1.5f) * 2.5f, 1.6f, i / 4 * 4f);
            t.Text = "+" + (i + 1) * 10;
            t.FontSize = 0.6f;
            t.Outline = i % 2 == 0;
        }
        ParticlePresets.BigNumberSparkle(world.CreateObject("Sparkle"), Color.Yellow);

        var canvas = UiBuilder.Canvas(world, "Canvas");
        int elements = 0;
        for (int i = 0; i < 20; i++)
        {
            // A panel, its caption and an icon-sized badge: three elements each.
            var panel = UiBuilder.Image(canvas, "Panel" + i, new Vector2(300, 90), new Color(0, 0, 0, 0.35f), cornerRadius: 20)
                .Place(Anchor.TopLeft, new Vector2(40 + i % 3 * 340, -60 - i / 3 * 110));
            UiBuilder.Label(panel, "Item " + i, 40, Color.White, new Vector2(280, 80));
            UiBuilder.Image(panel, "Badge" + i, new Vector2(40, 40), Color.Yellow, cornerRadius: 20).Place(Anchor.MiddleRight, new Vector2(-10, 0));
            elements += 3;
        }
        // Guards the load named in the summary: 20 panels of three elements. Changing the loop
        // without this number stops the bench instead of quietly measuring another scene.
        if (elements != 60) throw new InvalidOperationException("the interface should have 60 elements");
    }
}
