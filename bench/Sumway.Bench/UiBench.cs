/*
 * Measures what the interface costs per frame and prints the figures to the console. Both
 * benchmarks fill a World with the same kind of panel screen through Build. Routing then replays a
 * pointer drag through Drag without a window, while Draw opens one, changes a label before each
 * timed frame and finally times a frame with unseen characters. Both run unmeasured frames first,
 * so start-up work stays out of the averages.
 */
using System.Diagnostics;
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;
using Sumway.Window;
using Sumway.Window.Ui;

/// <summary>Figures of the interface: pointer routing headless, and drawing in a window.</summary>
static class UiBench
{
    /// <summary>A screen of <paramref name="panels"/> panels, each with a button, a label and an icon.</summary>
    static Canvas Build(World world, int panels)
    {
        var canvas = UiBuilder.Canvas(world, "Canvas");
        UiBuilder.Surface(canvas, "Surface");
        var coin = world.Ui.LoadSprite("Sprites/Coin");
        for (int i = 0; i < panels; i++)
        {
            // Five columns stand 215 apart and rows 100 apart, with the row offset wrapped at
            // 1800. Panel 90 (row 18) therefore lands on panel 0, and the 100-panel screen has ten
            // overlapping pairs.
            var panel = UiBuilder.Image(canvas, "Panel" + i, new Vector2(200, 90), new Color(0, 0, 0, 0.3f), cornerRadius: 20)
                .Place(Anchor.BottomLeft, new Vector2(110 + (i % 5) * 215, 60 + (i / 5) * 100 % 1800));
            UiBuilder.Button(panel, "Button", new Vector2(80, 70), Color.FromBytes(255, 150, 40)).Place(Anchor.MiddleRight, new Vector2(-5, 0));
            UiBuilder.Label(panel, "12.3K", 36, Color.White, new Vector2(100, 50)).Place(Anchor.MiddleLeft, new Vector2(45, 0), new Vector2(0, 0.5f));
            UiBuilder.Picture(panel, "Coin", coin).Place(Anchor.MiddleLeft, new Vector2(5, 0), new Vector2(0, 0.5f)).RectTransform!.SizeDelta = new Vector2(40, 40);
        }
        return canvas;
    }

    public static void Routing()
    {
        foreach (int panels in new[] { 20, 100 })
        {
            using var world = new World(new WorldOptions { AssetDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
            world.Log.WriteToConsole = false;
            world.Screen.Set(1080, 1920, 96f);
            Build(world, panels);
            const int frames = 2000;
            for (int i = 0; i < 3000; i++) Drag(world, i); // past the JIT's tiering
            // Counts this thread's allocations only. The stopwatch created next is included, but
            // the integer division by 2000 frames prints 0 B/frame for totals under 2000 bytes.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) Drag(world, i);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"ui-routing panels={panels} graphics={panels * 4 + 1}: {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} us/frame (whole frame), {bytes / frames} B/frame");
        }
    }

    static void Drag(World world, int i)
    {
        // A press, a 30-frame drag across the screen and a release, over and over.
        int phase = i % 32;
        // Phases 0 to 30 hold the pointer down while x runs from 100 to 850; phase 31 releases it
        // at 875.
        var pos = new Vector2(100 + phase * 25, 900);
        world.Input.SetPointer(pos, phase != 31);
        world.RunFrame(1 / 60.0);
    }

    public static void Draw()
    {
        if (!WindowHost.HasDisplay())
        {
            Console.WriteLine("ui-draw needs a display: run it under xvfb-run");
            return;
        }
        using var world = new World(new WorldOptions { AssetDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        world.Log.WriteToConsole = false;
        using var window = new InterfaceWindow(world, 540, 960);
        Build(world, 60);
        var labels = world.Scene.Roots.SelectMany(r => r.GetComponentsInChildren<Label>()).ToArray();
        for (int i = 0; i < 30; i++) window.Frame();
        const int frames = 300;
        double paint = 0;
        var total = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            // A changed text in each frame keeps label updates in the whole-frame time. The number
            // goes 0, 37, 74 and wraps to 27 at frame 271.
            labels[i % labels.Length].Text = (i * 37 % 10000).ToString();
            window.Frame();
            paint += window.LastPaintMilliseconds;
        }
        total.Stop();
        Console.WriteLine($"ui-draw 540x960, 60 panels ({window.Painter.LastQuadCount} quads, {window.Painter.LastDrawCalls} draws): painter {paint / frames:F2} ms/frame, whole frame {total.Elapsed.TotalMilliseconds / frames:F2} ms");

        // Read before the text is set, so builds caused by the assignment count too. The string
        // has 21 characters, but い occurs twice, hence 20 in the message.
        int builds = window.Painter.Fonts.AtlasBuilds;
        labels[0].Text = "カーソル画像が設定されていないよ！中文测试";
        var t = Stopwatch.StartNew();
        window.Frame();
        t.Stop();
        Console.WriteLine($"ui-draw first frame with 20 new CJK characters: {t.Elapsed.TotalMilliseconds:F1} ms ({window.Painter.Fonts.AtlasBuilds - builds} atlas builds)");
    }
}
