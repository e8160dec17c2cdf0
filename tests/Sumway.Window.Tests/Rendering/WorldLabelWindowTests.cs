/*
 * Renders world-space text in a real window and judges the result from pixels or from the
 * renderer's counters. Each test builds a small world with PlainWorld, adds labels and sometimes a
 * tile, and hands it to WindowRun.Frames, which returns the grabbed frame. Colours carry the
 * meaning: red or black for text, blue for covering geometry, grey for the background. Text
 * orientation is checked by squeezing a frame into an ink profile and comparing two profiles.
 * Nothing is shared between tests except the static helpers, so each one disposes its own world.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;
using Sumway.Window.Tests.Ui;
using Color = Sumway.Engine.Color;
using Material = Sumway.Engine.Rendering.Material;

namespace Sumway.Window.Tests.Rendering;

[Collection("Window")]
public class WorldLabelWindowTests
{
    /// <summary>
    /// All three sky colours are the same mid grey, about 127 per channel, so the background is far
    /// from the dark ink limit of 60 and shifts no count of red, blue or dark pixels.
    /// </summary>
    static World PlainWorld()
    {
        var world = new World();
        world.Log.WriteToConsole = false;
        world.RenderSettings.SkyTopColor = world.RenderSettings.SkyHorizonColor = world.RenderSettings.SkyBottomColor = new Color(0.5f, 0.5f, 0.5f);
        var go = world.CreateObject("Camera");
        go.Tag = Camera.MainCameraTag;
        go.AddComponent<Camera>();
        return world;
    }

    /// <summary>
    /// Returns the component so that a test can still change it before the first frame. With
    /// facesCamera false the label keeps the rotation of its own transform, which the turned-away
    /// case relies on.
    /// </summary>
    static WorldText AddLabel(World world, string text, Vector3 position, Color color, bool alwaysOnTop = false, bool facesCamera = true)
    {
        var go = world.CreateObject("Label " + text);
        go.Transform.Position = position;
        var t = go.AddComponent<WorldText>();
        t.Text = text;
        t.Color = color;
        t.FontSize = 1f;
        t.AlwaysOnTop = alwaysOnTop;
        t.FacesCamera = facesCamera;
        return t;
    }

    static void AddTile(World world, Vector3 position, Vector3 size, Color color)
    {
        var go = world.CreateObject("Tile");
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Cube(size);
        // Unlit keeps the tile pure blue whatever the lighting, so a colour match can count it.
        r.SharedMaterial = new Material { Color = color, Unlit = true };
    }

    /// <summary>
    /// Counts over the full height in columns x0 up to but not including x1; an empty range gives
    /// 0.
    /// </summary>
    static int CountInColumns(FrameGrab grab, int x0, int x1, Func<Raylib_cs.Color, bool> match)
    {
        int n = 0;
        for (int y = 0; y < grab.Height; y++)
            for (int x = x0; x < x1; x++)
                if (match(grab.At(x, y))) n++;
        return n;
    }

    [WindowTheory]
    [InlineData(8f, false, 1f, false)]   // behind the tile: hidden where the tile covers it
    [InlineData(8f, false, 0.5f, false)] // the same when the scene is drawn offscreen at a lower scale
    [InlineData(8f, true, 1f, true)]     // always on top: drawn over the tile
    [InlineData(3f, false, 1f, true)]    // in front of the tile: shown whole
    public void A_label_is_hidden_only_where_geometry_in_front_covers_it(float labelZ, bool alwaysOnTop, float renderScale, bool leftShows)
    {
        using var world = PlainWorld();
        world.RenderSettings.RenderScale = renderScale;
        // The tile covers the left half of the view at z = 5 and nothing of the right half.
        AddTile(world, new Vector3(-3f, 0f, 5f), new Vector3(6f, 6f, 0.1f), new Color(0, 0, 1));
        // Centred on x = 0, the label straddles the tile's right edge, since the tile spans x from
        // -6 to 0. One frame thus holds both a covered half and a free half.
        AddLabel(world, "MMMM", new Vector3(0f, 0f, labelZ), new Color(1, 0, 0), alwaysOnTop);

        var grab = WindowRun.Frames(world, 3);
        // Four columns on either side of the middle are left out, so blended pixels along the
        // tile's edge count for neither half.
        int left = CountInColumns(grab, 0, grab.Width / 2 - 4, WindowRun.IsRed);
        int right = CountInColumns(grab, grab.Width / 2 + 4, grab.Width, WindowRun.IsRed);
        // The free half must show text in every case; otherwise an empty left half would prove
        // nothing.
        Assert.True(right > 300, $"only {right} red pixels right of the tile");
        // The left half needs only a third of the right's count, because perspective and glyph
        // shapes need not split evenly: with 600 red pixels on the right, more than 200 are needed
        // on the left.
        if (leftShows) Assert.True(left > right / 3, $"left {left}, right {right}: the label is hidden over the tile");
        else Assert.True(left == 0, $"{left} red pixels show through the tile");
        Assert.True(grab.Find(WindowRun.IsBlue).count > 1000, "the tile is not drawn");
    }

    [WindowTheory]
    [InlineData(10f, true)]  // well ahead: drawn
    [InlineData(1.0f, false)] // a pop text the camera has run up to: faded out, not filling the screen
    public void A_label_over_everything_fades_out_as_the_camera_comes_up_to_it(float labelZ, bool shows)
    {
        using var world = PlainWorld();
        // The font size is lowered from AddLabel's 1 to 0.3 before any frame is drawn.
        AddLabel(world, "MMMM", new Vector3(0f, 0f, labelZ), new Color(1, 0, 0), alwaysOnTop: true).FontSize = 0.3f;

        var grab = WindowRun.Frames(world, 3);
        int red = grab.Find(WindowRun.IsRed).count;
        if (shows) Assert.True(red > 100, $"only {red} red pixels");
        else Assert.Equal(0, red);
    }

    /// <summary>Dark pixels per column, in <paramref name="bins"/> bins across the ink's extent.</summary>
    static float[] InkProfile(FrameGrab grab, int bins)
    {
        // Only near-black counts: edge pixels blended with the grey sky drop out once a channel
        // reaches 60.
        static bool Ink(Raylib_cs.Color c) => c.R < 60 && c.G < 60 && c.B < 60;
        int minX = int.MaxValue, maxX = -1;
        var columns = new int[grab.Width];
        for (int y = 0; y < grab.Height; y++)
            for (int x = 0; x < grab.Width; x++)
                if (Ink(grab.At(x, y))) { columns[x]++; minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); }
        // With no ink at all the difference is -1 - int.MaxValue, which still fits an int and is
        // negative, so the check fails cleanly before the division by total below.
        Assert.True(maxX - minX > 20, "no text was drawn");
        var profile = new float[bins];
        float total = 0f;
        for (int x = minX; x <= maxX; x++)
        {
            // Scales the column's offset within the ink to a bin. For ink from 100 to 219 and 12
            // bins, column 100 gives 0 and column 219 gives 119 * 12 / 120 = 11. Min keeps the
            // index inside the array.
            profile[Math.Min(bins - 1, (x - minX) * bins / (maxX - minX + 1))] += columns[x];
            total += columns[x];
        }
        // Dividing by the total makes the bins sum to 1, so drawings of different weight or size
        // can be compared.
        for (int i = 0; i < bins; i++) profile[i] /= total;
        return profile;
    }

    /// <summary>
    /// Sum of absolute differences: 0 for equal profiles, at most 2 when no bin is shared. Both
    /// arrays must have the same length; reversed reads b from its last bin, which compares a with
    /// b's mirror image.
    /// </summary>
    static float Distance(float[] a, float[] b, bool reversed)
    {
        float d = 0f;
        for (int i = 0; i < a.Length; i++) d += MathF.Abs(a[i] - b[reversed ? b.Length - 1 - i : i]);
        return d;
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)] // a fixed label turned the camera's way
    public void Labels_in_the_mirrored_scene_read_left_to_right_like_the_interface_draws_them(bool facesCamera)
    {
        // Uses a separate world for each drawing, so the two labels never appear in the same
        // frame.
        float[] Draw(bool alwaysOnTop)
        {
            using var world = PlainWorld();
            AddLabel(world, "LR", new Vector3(0f, 0f, 6f), new Color(0, 0, 0), alwaysOnTop, facesCamera);
            return InkProfile(WindowRun.Frames(world, 3), 12);
        }

        var reference = Draw(alwaysOnTop: true);
        var scene = Draw(alwaysOnTop: false);
        float same = Distance(scene, reference, reversed: false), mirrored = Distance(scene, reference, reversed: true);
        // The match must be clearly better than the mirrored one: if the mirror distance is 0.5,
        // the direct one has to stay below 0.3.
        Assert.True(same < mirrored * 0.6f, $"ink profile {same:F3} from the interface's, {mirrored:F3} from its mirror image");
        // "R" carries more ink than "L": the heavier half is on the right.
        Assert.True(scene[6..].Sum() > scene[..6].Sum(), "the text is mirrored");
    }

    [WindowFact]
    public void Labels_sharing_an_atlas_are_drawn_in_one_call_and_ones_behind_or_turned_away_are_skipped()
    {
        using var world = PlainWorld();
        // Six columns by four rows, with z cycling through 12, 12.2 and 12.4, so the single draw
        // call has to hold for labels at different depths and with different digits.
        for (int i = 0; i < 24; i++)
            AddLabel(world, (i * 37).ToString(), new Vector3(i % 6 - 2.5f, i / 6 - 1.5f, 12f + i % 3 * 0.2f), Color.White);
        AddLabel(world, "behind", new Vector3(0f, 0f, -5f), Color.White);
        var away = AddLabel(world, "away", new Vector3(0f, 0f, 10f), Color.White, facesCamera: false);
        // Half a turn about the vertical axis shows the camera the label's back, which only
        // matters because facesCamera is off.
        away.Transform.Rotation = Rotation.Euler(0f, 180f, 0f);
        var hidden = AddLabel(world, "other layer", new Vector3(0f, 0f, 10f), Color.White);
        hidden.GameObject.Layer = Layers.Ui;

        WindowRun.Frames(world, 3);
        // 27 labels exist; the one behind, the one turned away and the one on the other layer must
        // not be counted.
        Assert.Equal(24, world.RenderStats.Labels);
        Assert.Equal(1, world.RenderStats.DrawCalls);
    }

    [WindowFact]
    public void A_character_no_font_has_shows_as_a_hollow_box()
    {
        using var world = PlainWorld();
        // U+E000 lies in Unicode's private use area, so no standard character is assigned to it.
        AddLabel(world, "\uE000", new Vector3(0f, 0f, 4f), new Color(1, 0, 0));
        var grab = WindowRun.Frames(world, 3);
        // For a hollow box the centre of the red pixels falls in the empty middle. The count is
        // checked first, because a missing box would also leave the centre not red.
        var (centre, n) = grab.Find(WindowRun.IsRed);
        Assert.True(n > 200, $"{n} red pixels");
        Assert.False(WindowRun.IsRed(grab.At((int)centre.X, (int)centre.Y)), "the box is filled");
    }
}
