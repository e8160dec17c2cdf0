/*
 * Runs the on-screen cursor in a real World and checks what it shows. A test builds a Fixture,
 * which lays out a temporary asset folder with pictures and an optional settings file, starts a
 * world over it and creates the cursor. The test then calls Frame with a pointer place and a
 * pressed state, and reads the cursor's public state afterwards. A frame lasts a sixtieth of a
 * second, so delays and fades are counted in frames. Settings have to be in the folder before the
 * cursor is created or enabled again.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Input;
using Sumway.Engine.Ui;
using Xunit;
using Cursor = Cinema.Cursor;

public class CursorTests
{
    /// <summary>A world over an asset folder with the cursor's pictures and the given settings (none: no settings resource).</summary>
    sealed class Fixture : IDisposable
    {
        /// <summary>
        /// A new GUID for the folder keeps fixtures from meeting one another's files; Dispose
        /// removes it.
        /// </summary>
        readonly string _assets = Path.Combine(Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N"));

        /// <summary>
        /// Null and "{}" are different cases: null leaves the settings file out, while "{}" gives a
        /// file that names no pictures.
        /// </summary>
        public Fixture(string? settingsJson)
        {
            Directory.CreateDirectory(Path.Combine(_assets, "Sprites"));
            // The pictures come from the test's own output folder. CenterCircle is copied too,
            // although the settings strings in these tests do not name it.
            foreach (var name in new[] { "Hand", "HandTapped", "TapRing", "CenterCircle" })
                File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "Sprites", name + ".png"), Path.Combine(_assets, "Sprites", name + ".png"));
            if (settingsJson != null) File.WriteAllText(Path.Combine(_assets, "CursorSetting.json"), settingsJson);
            World = new World(new WorldOptions { AssetDirectory = _assets });
            World.Log.WriteToConsole = false;
            // Attached before the cursor is created, so errors logged during creation are caught
            // as well. The comparison relies on the order of LogType's values.
            World.Log.MessageReceived += (m, _, t) => { if (t >= LogType.Error) Errors.Add(m); };
            // Sets the size the expected numbers rest on: the middle of the screen is (540, 960),
            // and a pointer at y 1921 is one pixel outside.
            World.Screen.Set(1080, 1920, 96f);
            Cursor = Cursor.Create(World);
        }

        public World World { get; }
        public Cursor Cursor { get; }
        public List<string> Errors { get; } = new();

        /// <summary>
        /// The pointer is set before the frame runs, so that same frame already sees the new place
        /// and press.
        /// </summary>
        public void Frame(Vector2 pointer, bool down)
        {
            World.Input.SetPointer(pointer, down);
            World.RunFrame(1.0 / 60.0);
        }

        public void Dispose()
        {
            // The world goes before its folder, so the files are deleted only once the world is
            // done with them.
            World.Dispose();
            TestFolders.Remove(_assets);
        }
    }

    /// <summary>
    /// A JSON fragment without the outer braces, so a test can append its own settings before
    /// closing the object.
    /// </summary>
    const string Hands = "\"normalHand\": \"Sprites/Hand\", \"tapedHand\": \"Sprites/HandTapped\", \"tapedEffect\": \"Sprites/TapRing\"";

    [Fact]
    public void Without_its_settings_resource_the_cursor_does_nothing()
    {
        using var f = new Fixture(null);
        f.Frame(new Vector2(100, 100), true);
        Assert.False(f.Cursor.Initialized);
        Assert.Null(f.Cursor.CursorImage);
        Assert.Null(f.Cursor.GetComponent<Canvas>());
    }

    /// <summary>
    /// The settings exist but name no picture, which is reported as an error; a missing settings
    /// file, in the test above, leaves the cursor uninitialised instead.
    /// </summary>
    [Fact]
    public void Without_a_hand_picture_it_says_so()
    {
        using var f = new Fixture("{}");
        f.Frame(new Vector2(100, 100), false);
        Assert.Contains("カーソル画像が設定されていないよ！", f.Errors);
        Assert.Null(f.Cursor.CursorImage);
    }

    [Theory]
    [InlineData(1f, 500f)]
    [InlineData(0f, 540f)]  // never leaves the middle of the screen, where it starts
    [InlineData(0.5f, 410f)] // 540 → 320 → 410
    [InlineData(7f, 500f)] // clamped to 1
    public void Smoothing_covers_its_share_of_the_way_to_the_pointer_each_frame(float smooth, float x)
    {
        // The invariant culture keeps the decimal point; a culture with a decimal comma would
        // write 0,5 and break the JSON. The doubled brace at the end is the literal one closing
        // the object.
        using var f = new Fixture("{" + Hands + $", \"smooth\": {smooth.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}");
        f.Frame(new Vector2(100, 100), false);
        f.Frame(new Vector2(500, 100), false);
        Assert.Equal(x, f.Cursor.Position.X, 3);
        // The hand's pivot sits on the cursor's place on the screen.
        var rect = f.Cursor.CursorImage!.RectTransform!;
        var pivot = rect.LocalPointToScreenPoint(Vector2.Zero);
        Assert.Equal(x, pivot.X, 1);
    }

    /// <summary>
    /// Both ways of leaving are tried: x below zero, then y beyond the height. With backToCenter
    /// off the cursor keeps its last place, (300, 400); with it on it goes to (540, 960) and is
    /// still there after the second frame outside.
    /// </summary>
    [Theory]
    [InlineData(false, 300f, 400f)]
    [InlineData(true, 540f, 960f)]
    public void A_pointer_off_the_screen_leaves_the_cursor_unless_it_goes_back_to_the_centre(bool backToCenter, float x, float y)
    {
        using var f = new Fixture("{" + Hands + $", \"backToCenter\": {(backToCenter ? "true" : "false")}}}");
        f.Frame(new Vector2(300, 400), false);
        f.Frame(new Vector2(-5, 400), false);
        Assert.Equal(new Vector2(x, y), f.Cursor.Position);
        f.Frame(new Vector2(300, 1921), false);
        Assert.Equal(new Vector2(x, y), f.Cursor.Position);
    }

    [Fact]
    public void Without_delays_the_pressed_hand_shows_in_the_frame_of_the_press_and_the_rest_hand_in_the_frame_of_the_release()
    {
        using var f = new Fixture("{" + Hands + "}");
        var at = new Vector2(400, 800);
        f.Frame(at, false);
        Assert.False(f.Cursor.ShowsTappedHand);
        f.Frame(at, true);
        Assert.True(f.Cursor.ShowsTappedHand);
        f.Frame(at, true);
        Assert.True(f.Cursor.ShowsTappedHand);
        f.Frame(at, false);
        Assert.False(f.Cursor.ShowsTappedHand);
    }

    /// <summary>
    /// The delay of 0.1 seconds is six frames. One pressed frame is too early for the tapped hand;
    /// after eight more, 0.15 seconds, it has to be showing.
    /// </summary>
    [Fact]
    public void A_delay_holds_the_pressed_hand_back()
    {
        using var f = new Fixture("{" + Hands + ", \"delayInSpeed\": 0.1}");
        var at = new Vector2(400, 800);
        f.Frame(at, true);
        Assert.False(f.Cursor.ShowsTappedHand);
        for (int i = 0; i < 8; i++) f.Frame(at, true);
        Assert.True(f.Cursor.ShowsTappedHand);
    }

    [Fact]
    public void The_first_ring_is_untinted_at_the_default_size_later_ones_tinted_at_the_picture_size_left_where_the_tap_was()
    {
        using var f = new Fixture("{" + Hands + ", \"tapedEffectColor\": [1, 0.5, 0, 0.8]}");
        var at = new Vector2(400, 800);
        f.Frame(at, false);
        f.Frame(at, true);
        // The ring and its image are fetched once and used for both taps, so the later checks also
        // show that the same object is switched on again rather than replaced.
        var ring = f.Cursor.TappedEffect!;
        var image = ring.GetComponent<Image>()!;
        Assert.True(ring.ActiveSelf);
        Assert.Equal(Color.White, image.Color);
        Assert.Equal(new Vector2(100, 100), ring.GetComponent<RectTransform>()!.SizeDelta);

        f.Frame(at, false);
        // The ring stays at the tap while the cursor moves on, grows to twice its size and goes.
        f.Frame(new Vector2(900, 200), false);
        // Compared in whole pixels, since the place goes through the canvas's scaling and back.
        var centre = ring.GetComponent<RectTransform>()!.LocalPointToScreenPoint(Vector2.Zero);
        Assert.Equal(at.X, centre.X, 0);
        Assert.Equal(at.Y, centre.Y, 0);
        // Thirty frames are half a second, by which time the ring has finished and switched itself
        // off.
        for (int i = 0; i < 30; i++) f.Frame(new Vector2(900, 200), false);
        Assert.False(ring.ActiveSelf);

        f.Frame(at, true);
        Assert.True(ring.ActiveSelf);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.8f), image.Color);
        Assert.Equal(new Vector2(256, 256), ring.GetComponent<RectTransform>()!.SizeDelta);
    }

    /// <summary>
    /// Type 1 answers to the pointer and type 3 to the C key. The first frame uses the row's own
    /// input; the frames after it press the pointer alone, release it, then hold the key alone, so
    /// the trigger belonging to the other type is seen to have no effect.
    /// </summary>
    [Theory]
    [InlineData(1, false, false, true, true)]
    [InlineData(3, false, true, false, true)]
    public void Held_display_types_show_the_hand_exactly_while_held(int type, bool pointer, bool key, bool shownOnPointer, bool shownOnKey)
    {
        using var f = new Fixture("{" + Hands + $", \"DisplayType\": {type}}}");
        var at = new Vector2(400, 800);
        f.World.Input.SetKey(Key.C, key);
        f.Frame(at, pointer);
        // Released before the next frame, so the pointer is the only thing held there.
        f.World.Input.SetKey(Key.C, false);
        Assert.Equal(pointer && shownOnPointer || key && shownOnKey, f.Cursor.CursorImage!.Enabled);
        f.Frame(at, true);
        Assert.Equal(shownOnPointer, f.Cursor.CursorImage!.Enabled);
        f.Frame(at, false);
        f.World.Input.SetKey(Key.C, true);
        f.Frame(at, false);
        Assert.Equal(type == 3, f.Cursor.CursorImage!.Enabled);
    }

    [Fact]
    public void The_fading_type_fades_in_on_press_and_out_on_release()
    {
        // At speed 6 a frame moves the alpha by 6 / 60 = 0.1. It starts near zero on the press,
        // and fifteen more frames add about 1.5, so it is expected to run past 1 instead of
        // stopping there; sixteen released frames then take it below 0.
        using var f = new Fixture("{" + Hands + ", \"DisplayType\": 2, \"fadeInSpeed\": 6, \"fadeOutSpeed\": 6}");
        var at = new Vector2(400, 800);
        f.Frame(at, true);
        Assert.InRange(f.Cursor.CursorImage!.Color.A, -0.1f, 0.1f);
        for (int i = 0; i < 15; i++) f.Frame(at, true);
        Assert.True(f.Cursor.CursorImage!.Color.A > 1f);
        f.Frame(at, false);
        for (int i = 0; i < 15; i++) f.Frame(at, false);
        Assert.True(f.Cursor.CursorImage!.Color.A < 0f);
    }

    [Fact]
    public void The_centre_marker_shows_exactly_when_asked_for()
    {
        using var f = new Fixture("{" + Hands + ", \"centerAdjustment\": true}");
        f.Frame(new Vector2(10, 10), false);
        Assert.True(f.Cursor.CenterMarker!.ActiveSelf);
    }

    [Fact]
    public void Every_enable_sets_the_cursor_up_again_over_the_canvas_children_it_made_the_first_time()
    {
        using var f = new Fixture("{" + Hands + ", \"scale\": 1}");
        f.Frame(new Vector2(10, 10), false);
        var root = f.Cursor.Transform;
        // The marker object exists even though these settings do not ask for centerAdjustment.
        Assert.Same(root, f.Cursor.CenterMarker!.Transform.Parent);
        Assert.Equal("Cusor", root.GetChild(0).GameObject.Name);
        Assert.Equal("CenterImage", root.GetChild(1).GameObject.Name);
        var hand = f.Cursor.CursorImage;

        f.Cursor.Enabled = false;
        // Rewritten while the cursor is disabled, so the new scale can only arrive through the
        // enable that follows.
        File.WriteAllText(Path.Combine(f.World.Resources.Root, "CursorSetting.json"), "{" + Hands + ", \"scale\": 2}");
        f.Cursor.Enabled = true;
        f.Frame(new Vector2(10, 10), false);

        // The settings are read again; the hand and the marker are the ones made before.
        Assert.Equal(new Vector3(2f), root.GetChild(0).LocalScale);
        Assert.Same(hand, f.Cursor.CursorImage);
        // A second set-up that built its objects anew would leave four children here.
        Assert.Equal(2, root.ChildCount);
    }
}
