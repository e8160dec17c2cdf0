/*
 * Checks three window features through WindowRun.Frames: mesh modifiers on interface elements,
 * simulated safe-area insets and frame recording. NewWorld supplies a quiet world with the test
 * assets, and each test fills it with a small canvas. The first two judge the grabbed pixels and
 * the screen's safe area, while the recording test reads back the files written to a temporary
 * folder.
 */
using System.Globalization;
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;
using Sumway.Window.Tests.Rendering;
using Color = Sumway.Engine.Color;

namespace Sumway.Window.Tests.Ui;

/// <summary>The painter's mesh modifiers, the simulated notch and the frame recorder, in a real window.</summary>
[Collection("Window")]
public class ScreenToolsWindowTests
{
    /// <summary>A copy of the text moved right and tinted, under the text: what a rim modifier does, in one direction.</summary>
    sealed class ShiftedCopy : Component, IMeshModifier
    {
        /// <summary>
        /// Reads the whole triangle stream, then writes it back with the shifted red vertices
        /// first. Triangles later in the stream paint over earlier ones, so the white text stays on
        /// top.
        /// </summary>
        public void ModifyMesh(VertexHelper vh)
        {
            var text = new List<UiVertex>();
            vh.GetUIVertexStream(text);
            var all = text.Select(v => v with { Position = v.Position + new Vector2(14f, 0f), Color = new Color(1f, 0f, 0f) }).ToList();
            all.AddRange(text);
            // Without clearing, the new stream would be added to the vertices already there and
            // the text would be drawn twice.
            vh.Clear();
            vh.AddUIVertexTriangleStream(all);
        }
    }

    static World NewWorld()
    {
        var world = new World(new WorldOptions { AssetDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        world.Log.WriteToConsole = false;
        return world;
    }

    /// <summary>
    /// The backdrop is black and the label white, so red can come only from the modifier's copy.
    /// The component is attached in both runs and only Enabled differs.
    /// </summary>
    static int RedPixels(bool withModifier)
    {
        using var world = NewWorld();
        var canvas = UiBuilder.Canvas(world, "Canvas", 0, 0.5f);
        UiBuilder.Image(canvas, "Back", Vector2.Zero, Color.Black).RectTransform!.Stretch();
        var label = UiBuilder.Label(canvas, "88", 300f, Color.White, new Vector2(800f, 400f));
        var modifier = label.GameObject.AddComponent<ShiftedCopy>();
        modifier.Enabled = withModifier;
        var grab = WindowRun.Frames(world, 4, 320, 480);
        return grab.Pixels.Count(WindowRun.IsRed);
    }

    [WindowFact]
    public void A_mesh_modifier_beside_a_label_changes_what_is_drawn_and_a_disabled_one_nothing()
    {
        Assert.True(RedPixels(true) > 400);
        Assert.Equal(0, RedPixels(false));
    }

    [WindowFact]
    public void A_simulated_notch_is_drawn_in_the_top_inset_and_the_screen_reports_the_safe_area()
    {
        using var world = NewWorld();
        var canvas = UiBuilder.Canvas(world, "Canvas", 0, 0.5f);
        UiBuilder.Image(canvas, "Back", Vector2.Zero, Color.White).RectTransform!.Stretch();
        var grab = WindowRun.Frames(world, 3, 320, 480, new WindowSettings("Sumway notch", 320, 480) { SafeAreaInsets = (0, 40, 0, 30) });
        // The insets take 40 from the top and 30 from the bottom: 480 - 40 - 30 = 410 high,
        // starting at y = 30 because the rectangle counts from the bottom.
        Assert.Equal(new Rect(0, 30, 320, 410), world.Screen.SafeArea);
        // Grab rows count from the top, so row 10 lies inside the 40-pixel top inset, here at the
        // middle of the width.
        var top = grab.At(160, 10);
        Assert.True(top.R < 20 && top.G < 20 && top.B < 20, $"notch pixel {top.R},{top.G},{top.B}");
        var beside = grab.At(10, 10);
        Assert.True(beside.R > 230, "the corners beside the notch show the game");
    }

    [WindowFact]
    public void Recording_writes_every_frame_on_a_clock_of_a_sixtieth_of_a_second()
    {
        // A fresh folder name for each run keeps frames left by another run out of the counts.
        string dir = Path.Combine(Path.GetTempPath(), "sumway-record-test", Guid.NewGuid().ToString("N"));
        try
        {
            using var world = NewWorld();
            UiBuilder.Image(UiBuilder.Canvas(world, "Canvas"), "Back", new Vector2(200, 200), Color.Green);
            WindowRun.Frames(world, 6, 160, 240, new WindowSettings("Sumway record", 160, 240) { RecordDir = dir });
            // Frame numbers are padded with zeros, so ordinal order is also frame order.
            var frames = Directory.GetFiles(dir, "frame_*.png").OrderBy(f => f, StringComparer.Ordinal).ToArray();
            Assert.Equal(6, frames.Length);
            Assert.EndsWith("frame_000000.png", frames[0]);
            // Skips the header line and takes the third column as the time, parsed independently
            // of the machine's culture.
            var times = File.ReadAllLines(Path.Combine(dir, "frames.csv")).Skip(1)
                .Select(l => double.Parse(l.Split(',')[2], CultureInfo.InvariantCulture)).ToArray();
            Assert.Equal(6, times.Length);
            // Checks the steps between rows rather than absolute times, to five decimals, so the
            // clock may start anywhere.
            for (int i = 1; i < times.Length; i++) Assert.Equal(1.0 / 60.0, times[i] - times[i - 1], 5);
        }
        finally
        {
            // A file still held open must not turn a finished test into a failure or hide its real
            // error.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
