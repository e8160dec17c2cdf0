/*
 * Drives the interface in real raylib windows and judges it from recorded pointer events, counters
 * kept by the painter and pixels read back from the screen. Each test builds its own world, opens
 * a window over it, feeds pointer positions frame by frame and then asserts. Interface positions
 * are given in a reference space 1080 wide, so in these 540-pixel windows every reference length
 * is halved, and pixels are counted from the bottom left. The tests share the "Window" collection
 * because raylib has one window state per process. Where no display exists, the attribute on each
 * test skips it.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;
using Sumway.Window.Ui;

namespace Sumway.Window.Tests.Ui;

[Collection("Window")]
public class UiWindowTests
{
    /// <summary>
    /// Writes down the order in which pointer events reach the element it is attached to, and sums
    /// the horizontal drag. A test adds it to the surface's own object, so an event that lands on
    /// another element leaves no entry here.
    /// </summary>
    sealed class SurfaceRecorder : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
    {
        public readonly List<string> Events = new();
        public float DraggedX;
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        /// <summary>
        /// A run of drag events is recorded as one "drag", so the expected list does not depend on
        /// the number of frames, while every delta still goes into the sum. Reading the last entry
        /// needs a non-empty list: a drag arriving before any other event would throw.
        /// </summary>
        public void OnDrag(PointerEventData e) { DraggedX += e.Delta.X; if (Events[^1] != "drag") Events.Add("drag"); }
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
    }

    /// <summary>
    /// Assets are looked up beside the test binaries, not in the working directory, so the tests
    /// can be started from anywhere. The caller owns the world and must dispose it.
    /// </summary>
    static World NewWorld()
    {
        var world = new World(new WorldOptions { AssetDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        world.Log.WriteToConsole = false;
        return world;
    }

    [WindowFact]
    public void In_a_real_window_presses_and_drags_reach_the_right_elements_and_the_interface_is_drawn()
    {
        // The world is declared before the window, and using declarations are disposed in reverse
        // order, so the window closes while its world is still alive. The other tests keep the
        // same order.
        using var world = NewWorld();
        using var loop = new InterfaceWindow(world, 540, 960);
        var sample = new UiSample(world);
        var surface = sample.Surface.GameObject.AddComponent<SurfaceRecorder>();
        int startClicks = 0;
        sample.StartNumber.OnClick += () => startClicks++;
        // The pointer starts released and away from the later targets, so the next frame's press
        // is a real change from up to down.
        for (int i = 0; i < 3; i++) loop.Frame(new Vector2(10, 10), false);

        // A drag across the empty middle goes to the surface.
        loop.Frame(new Vector2(100, 600), true);
        // Ten steps of 20 pixels move the pointer from x = 100 to x = 300. The release comes at
        // the same 300 and adds no distance, so the sum must be exactly 200, which includes the
        // step that starts the drag.
        for (int i = 1; i <= 10; i++) loop.Frame(new Vector2(100 + 20 * i, 600), true);
        loop.Frame(new Vector2(300, 600), false);
        // The order is part of the contract checked here: on release the surface hears "up" first
        // and "end" after it.
        Assert.Equal(new[] { "down", "begin", "drag", "up", "end" }, surface.Events);
        Assert.Equal(200f, surface.DraggedX, 3);

        // A tap on the start-number button (centre at reference (280, 330) = (140, 165) pixels) clicks it, not the surface.
        var centre = sample.StartNumber.GetComponent<RectTransform>()!.ScreenRect.Center;
        Assert.Equal(140f, centre.X, 1);
        Assert.Equal(165f, centre.Y, 1);
        // Emptying the record lets the later check for no events prove that the tap on the button
        // did not also reach the surface behind it.
        surface.Events.Clear();
        loop.Frame(centre, true);
        using (var pressed = loop.Grab())
        {
            // Read 45 pixels below the button's centre. The same point is read again after the
            // release, where red is about 255 and green about 150; 78 % of those is 199 and 117,
            // the middle of the two ranges below.
            var c = pressed.At(140, 120);
            // Pressed tint: the orange darkened to 78 %.
            Assert.InRange(c.R, 185, 210);
            Assert.InRange(c.G, 105, 130);
        }
        loop.Frame(centre, false);
        Assert.Equal(1, startClicks);
        Assert.Empty(surface.Events);

        loop.Frame();
        using var shot = loop.Grab();
        shot.Save(Shots.Path("ui-sample.png"));
        var button = shot.At(140, 120);
        Assert.InRange(button.R, 245, 255);
        Assert.InRange(button.G, 140, 160);
        // The background must come through exactly, not nearly: any tint laid over this point by
        // the interface would change the numbers.
        var sky = shot.At(20, 500);
        Assert.Equal((120, 180, 230), (sky.R, sky.G, sky.B));
        Assert.True(CountBright(shot, 190, 800, 350, 830) > 150, "the level label's white letters are drawn");
    }

    [WindowFact]
    public void The_window_host_routes_injected_presses_and_drags_and_draws_the_interface_over_the_scene()
    {
        using var world = NewWorld();
        Sumway.Window.Demo.DemoScene.Build(world);
        var sample = new UiSample(world);
        var surface = sample.Surface.GameObject.AddComponent<SurfaceRecorder>();
        int incomeClicks = 0;
        sample.Income.OnClick += () => incomeClicks++;
        // A fully transparent surface lets the scene show through, yet it must still receive the
        // pointer: the drag recorded below depends on that.
        sample.Surface.Color = Color.Clear;

        // Frame by frame: a drag across the middle, then a tap on the income button (reference (800, 330) = (400, 165) px).
        var script = new List<(Vector2 At, bool Down)>();
        // The script has 18 entries: 0 to 2 idle, 3 to 13 the press and ten moves, 14 the release,
        // 15 the tap's press, 16 its release and 17 idle. The checks that count back from the end
        // rely on the last three keeping their places.
        for (int i = 0; i < 3; i++) script.Add((new Vector2(10, 10), false));
        for (int i = 0; i <= 10; i++) script.Add((new Vector2(100 + 20 * i, 600), true));
        script.Add((new Vector2(300, 600), false));
        script.Add((new Vector2(400, 165), true));
        script.Add((new Vector2(400, 165), false));
        script.Add((new Vector2(10, 10), false));
        int frame = 0;
        (byte R, byte G, byte B, byte A) pressedPixel = default, labelPixel = default;
        // The script is the pointer: the mouse is not read, or its state would be routed between the script's.
        var host = new WindowHost(new WindowSettings("Sumway interface test", 540, 960) { ReadPointer = false })
        {
            BeforeFrame = w =>
            {
                // The index is held at the last entry, so a frame beyond the script would repeat
                // the idle pointer instead of reading past the list.
                var (at, down) = script[Math.Min(frame, script.Count - 1)];
                w.Input.SetPointer(at, down);
            },
            AfterFrameDrawn = w =>
            {
                // With 18 entries these are frame 15, where the button is held down, and frame 17,
                // one frame after its release. Adding entries at the end of the script would move
                // both readings off the tap.
                if (frame == script.Count - 3 || frame == script.Count - 1)
                {
                    using var shot = new InterfaceWindow.Capture(Raylib_cs.Raylib.LoadImageFromScreen());
                    if (frame == script.Count - 3) pressedPixel = shot.At(400, 120);
                    else
                    {
                        shot.Save(Shots.Path("ui-over-scene.png"));
                        labelPixel = shot.At(400, 120);
                    }
                }
                // The counter advances only after the frame is drawn, so the pointer set before a
                // frame and the picture taken after it belong to the same script entry.
                frame++;
            },
        };
        host.Run(world, () => false, script.Count);

        // The list still holds just the drag's five entries although the tap came later, so the
        // tap went to the button alone.
        Assert.Equal(new[] { "down", "begin", "drag", "up", "end" }, surface.Events);
        Assert.Equal(200f, surface.DraggedX, 3);
        Assert.Equal(1, incomeClicks);
        // The teal button, darker while pressed.
        Assert.True(pressedPixel.G < labelPixel.G && labelPixel.G > 170 && labelPixel.R < 80, $"{pressedPixel} then {labelPixel}");
    }

    [WindowFact]
    public void Japanese_and_Chinese_text_draws_with_the_system_font_when_there_is_one()
    {
        using var world = NewWorld();
        using var loop = new InterfaceWindow(world, 540, 960);
        var canvas = UiBuilder.Canvas(world, "Canvas");
        var label = UiBuilder.Label(canvas, "カーソル画像が設定されていないよ！中文", 80, Color.White, new Vector2(1080, 200));
        loop.Frame();
        loop.Frame();

        var fonts = loop.Painter.Fonts;
        if (fonts.Cjk == null)
        {
            // Without a system CJK font the characters fall back to boxes; the run must go on all the same.
            Assert.False(fonts.Covers('カ'));
            return;
        }
        Assert.True(fonts.Covers('カ') && fonts.Covers('中') && fonts.Covers('A'));
        // Text of size 80 in reference units is 40 pixels high in this window, hence the 40 here.
        // The atlas must also hold 'A', which the label does not contain.
        var atlas = fonts.Atlas(bold: true, 40);
        Assert.NotNull(atlas);
        Assert.True(atlas!.TryGet('画', out var g) && g.Source.Width > 0);
        Assert.True(atlas.TryGet('A', out var a) && a.Source.Width > 0);

        // New characters arriving later rebuild the atlas once, not every frame.
        int builds = fonts.AtlasBuilds;
        label.Text = "新しい文字";
        loop.Frame();
        loop.Frame();
        loop.Frame();
        Assert.Equal(builds + 1, fonts.AtlasBuilds);
        using var shot = loop.Grab();
        shot.Save(Shots.Path("ui-cjk.png"));
        Assert.True(CountBright(shot, 60, 440, 480, 520) > 150, "the Japanese glyphs are drawn");
    }

    [WindowFact]
    public void Wrapped_text_breaks_between_words_and_between_CJK_characters_but_keeps_explicit_lines()
    {
        using var world = NewWorld();
        using var window = new InterfaceWindow(world, 540, 960);
        var canvas = UiBuilder.Canvas(world, "Canvas");
        var label = UiBuilder.Label(canvas, "", 40, Color.White);
        label.WordWrap = true;
        var text = window.Painter.Text;

        label.Text = "Watch an ad to get x3 money";
        var lines = text.BreakLines(label, 300);
        Assert.True(lines.Count >= 2, string.Join("|", lines));
        // The space at a break belongs to neither line. Joining the lines with single spaces must
        // therefore give the original text back, which also shows that no word was lost or cut.
        Assert.All(lines, l => Assert.False(l.StartsWith(' ') || l.EndsWith(' ')));
        Assert.Equal(label.Text, string.Join(" ", lines));
        Assert.All(lines, l => Assert.True(window.Painter.Fonts.MeasureLine(l, 40, true) <= 300.5f, l));

        label.Text = "Unbreakable_long_word";
        Assert.Single(text.BreakLines(label, 100)); // overflows rather than cutting a word

        label.Text = "一行目\n二行目";
        // The width of 1000 is far more than either line needs, so the only possible cause of a
        // break is the newline.
        Assert.Equal(new[] { "一行目", "二行目" }, text.BreakLines(label, 1000));

        if (window.Painter.Fonts.Cjk != null)
        {
            label.Text = "オフラインボーナスを受け取る";
            // With characters about as wide as the text size, 14 of them at 40 take about 560, so
            // a width of 200 needs three lines or more. No spaces are dropped here, so plain
            // concatenation must restore the text.
            lines = text.BreakLines(label, 200);
            Assert.True(lines.Count >= 3);
            Assert.Equal(label.Text, string.Concat(lines));
        }

        // With wrapping off the width of 100 is ignored, and the sentence that was broken at 300
        // stays on one line.
        label.WordWrap = false;
        label.Text = "Watch an ad to get x3 money";
        Assert.Single(text.BreakLines(label, 100));
    }

    [WindowFact]
    public void The_world_label_drawer_places_turns_and_measures_text_in_window_pixels()
    {
        using var world = NewWorld();
        using var window = new InterfaceWindow(world, 540, 960);
        var drawer = window.Painter.TextDrawer;
        var small = drawer.Measure("8888", 20);
        var big = drawer.Measure("8888", 60);
        Assert.InRange(big.X / small.X, 2.85f, 3.15f); // whole-pixel advances at each atlas size
        Assert.Equal(60f, big.Y, 3);
        // The height of several lines is one 1.15 × size step for each line after the first, plus
        // one full size: 2 × 69 + 60 = 198.
        Assert.Equal(2 * 60f * 1.15f + 60f, drawer.Measure("1\n2\n3", 60).Y, 2);

        // Centred on (270, 300) from the top left, level; and on (270, 700), turned a quarter clockwise.
        window.Frame();
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        // Half the measured size is passed as the origin, which puts the text's middle on the
        // given point and makes it the pivot for the turn in the next call.
        drawer.Draw("8888", new Vector2(270, 300), big * 0.5f, 0f, 60, Color.White);
        drawer.Draw("8888", new Vector2(270, 700), big * 0.5f, 90f, 60, Color.White);
        Raylib_cs.Raylib.EndDrawing();
        using var shot = window.Grab();
        shot.Save(Shots.Path("ui-world-text.png"));
        // Interface coordinates count from the bottom: window y 300 is 660 from the bottom, 700 is 260.
        Assert.True(CountBright(shot, 150, 640, 390, 680) > 100, "level text spans its width");
        Assert.True(CountBright(shot, 250, 600, 290, 720) > 20, "level text is not tall");
        Assert.True(CountBright(shot, 250, 140, 290, 380) > 100, "turned text spans its height");
        // The turned text runs up and down through x = 270, so the area to its left must hold
        // nothing. An exact zero is possible because the frame was cleared to black.
        Assert.Equal(0, CountBright(shot, 100, 240, 200, 280));
    }

    [WindowFact]
    public void Without_fonts_or_with_broken_pictures_the_interface_still_draws_and_says_why()
    {
        // A fresh name for each run keeps runs from meeting in one folder. The folder holds no
        // fonts and a single picture that exists but cannot be loaded.
        var dir = Path.Combine(Path.GetTempPath(), "sumway-noassets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Sprites"));
        File.WriteAllBytes(Path.Combine(dir, "Sprites", "Broken.png"),
            new byte[] { 0x89, 0x50, 0x4E, 0x47, 13, 10, 26, 10, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 8, 0, 0, 0, 8, 1, 2, 3 });
        try
        {
            using var world = new World(new WorldOptions { AssetDirectory = dir });
            world.Log.WriteToConsole = false;
            var errors = new List<string>();
            // Subscribed before the window opens, so errors logged during its start are collected
            // along with those from drawing. The comparison takes in Error and whatever the enum
            // ranks above it.
            world.Log.MessageReceived += (m, _, t) => { if (t >= LogType.Error) errors.Add(m); };
            using var window = new InterfaceWindow(world, 540, 960);
            var canvas = UiBuilder.Canvas(world, "Canvas");
            UiBuilder.Label(canvas, "No font", 60);
            var img = UiBuilder.Image(canvas, "Broken", new Vector2(200, 200), Color.Red, world.Ui.LoadSprite("Sprites/Broken"));
            img.Place(Anchor.BottomLeft, new Vector2(200, 200));
            for (int i = 0; i < 3; i++) window.Frame();

            Assert.Contains(errors, e => e.Contains("Font not found"));
            Assert.Contains(errors, e => e.Contains("Broken"));
            using var shot = window.Grab();
            var c = shot.At(100, 100); // the picture could not load: a flat red rectangle stands in
            Assert.Equal((255, 0, 0), (c.R, c.G, c.B));
            // Three frames were drawn but only one message may mention the picture: a failed load
            // is remembered, not tried and reported again each frame. The window and world are
            // disposed on leaving the try block, before the folder is deleted.
            Assert.Equal(1, errors.Count(e => e.Contains("Broken")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [WindowFact]
    public void A_canvas_draws_in_a_few_draws_yet_what_comes_later_still_covers_what_came_before()
    {
        using var world = NewWorld();
        using var loop = new InterfaceWindow(world, 540, 960);
        var canvas = UiBuilder.Canvas(world, "Canvas");
        var coin = world.Ui.LoadSprite("Sprites/Coin");
        // A white label, then a red panel over it; then rows of panels, each with a label and a picture on it.
        UiBuilder.Label(canvas, "HIDDEN", 80, Color.White, new Vector2(500, 120)).Place(Anchor.TopCenter, new Vector2(0, -100));
        UiBuilder.Image(canvas, "Cover", new Vector2(700, 200), new Color(1, 0, 0)).Place(Anchor.TopCenter, new Vector2(0, -100));
        var labels = new List<Label>();
        // Thirty panels in three columns 350 apart and ten rows 110 apart; number 4, for example,
        // sits in column 1, row 1, at (520, 190). Label and picture alternate on purpose, since
        // drawing strictly in creation order would switch textures all the time.
        for (int i = 0; i < 30; i++)
        {
            var panel = UiBuilder.Image(canvas, "Panel" + i, new Vector2(300, 90), new Color(0, 0, 0, 0.5f), cornerRadius: 20)
                .Place(Anchor.BottomLeft, new Vector2(170 + i % 3 * 350, 80 + i / 3 * 110));
            labels.Add(UiBuilder.Label(panel, "12.3K", 40, Color.White, new Vector2(200, 60)).Place(Anchor.MiddleRight, new Vector2(-10, 0), new Vector2(1, 0.5f)));
            UiBuilder.Picture(panel, "Coin", coin).Place(Anchor.MiddleLeft, new Vector2(10, 0), new Vector2(0, 0.5f)).RectTransform!.SizeDelta = new Vector2(60, 60);
        }
        // The first frames lay out every label. Only then is the counter read, so that the next
        // frame can show that unchanged text costs no further layout.
        for (int i = 0; i < 3; i++) loop.Frame();
        int layouts = loop.Painter.Text.Layouts;
        loop.Frame();
        using (var shot = loop.Grab())
        {
            shot.Save(Shots.Path("ui-batched.png"));
            Assert.Equal(0, CountBright(shot, 60, 860, 480, 900)); // the cover hides the label drawn before it
            var cover = shot.At(270, 880);
            Assert.True(cover.R > 240 && cover.G < 20, $"the cover is red, got {cover}");
            Assert.True(CountBright(shot, 90, 40, 250, 85) > 20, "the first panel's label is drawn over its panel");
        }
        // Panels with their corners, labels and pictures: three textures, so a handful of draws for 90 elements.
        Assert.InRange(loop.Painter.LastDrawCalls, 3, 6);
        Assert.Equal(layouts, loop.Painter.Text.Layouts); // nothing changed, nothing laid out again

        // One changed label among thirty must cost exactly one layout, so the others have to keep
        // theirs.
        labels[0].Text = "9";
        loop.Frame();
        Assert.Equal(layouts + 1, loop.Painter.Text.Layouts);
        using var changed = loop.Grab();
        Assert.True(CountBright(changed, 90, 40, 250, 85) < 60, "the new, shorter text replaced the old one");
    }

    /// <summary>
    /// Looks at every second pixel in both directions, with the upper bounds left out, so the
    /// result is about a quarter of the near-white pixels: a 40 by 40 area gives at most 400. The
    /// callers' thresholds are in these samples. All three channels must exceed 230, so the blue
    /// background never counts.
    /// </summary>
    static int CountBright(InterfaceWindow.Capture shot, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                var c = shot.At(x, y);
                if (c.R > 230 && c.G > 230 && c.B > 230) n++;
            }
        return n;
    }
}
