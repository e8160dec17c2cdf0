using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Input;
using Xunit;

/// <summary>Keys and a pad beside the mouse, fed through the input seam as the window's input layer feeds them.</summary>
public class DesktopControlsTests
{
    static LevelFile Road() => CourseHarness.Road(speed: 0.1f, length: 40f, width: 6f);

    /// <summary>A road where steering right pays: two numbers to absorb on the right, one on the left.</summary>
    static LevelFile SteeredRoad() => CourseHarness.Road(speed: 0.15f, length: 30f, width: 6f, enemies:
    [
        new EnemySpec { X = 1.6f, Z = 8f, Number = 1 }, new EnemySpec { X = 2f, Z = 14f, Number = 2 },
        new EnemySpec { X = -1.5f, Z = 20f, Number = 1 },
    ]);

    static void Tap(GameHarness g, Key key, bool shift = false) => g.TapKey(key, shift);

    static DesktopControls Controls(GameHarness g) => g.World.Scene.FindObjectOfType<DesktopControls>()!;

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    [InlineData(Key.PadSouth)]
    public void Space_Enter_and_the_pads_south_button_start_a_waiting_run_as_a_tap_does(Key key)
    {
        using var g = new GameHarness([Road()]);
        g.Frames(3);
        Assert.Equal(Manager.State.Prepared, g.Manager.CurrentState);
        Tap(g, key);
        Assert.Equal(Manager.State.Game, g.Manager.CurrentState);
        Assert.Equal(Player.State.Moving, g.Player.CurrentState);
    }

    [Fact]
    public void Space_does_not_start_the_run_under_an_open_window()
    {
        using var g = new GameHarness([Road()]);
        g.Frames(3);
        g.Manager.OpenPreferenceWindow();
        g.Frames(8);
        Tap(g, Key.Space);
        Assert.Equal(Manager.State.Prepared, g.Manager.CurrentState);
    }

    [Theory]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.D, 1)]
    [InlineData(Key.PadRight, 1)]
    [InlineData(Key.Left, -1)]
    [InlineData(Key.A, -1)]
    [InlineData(Key.PadLeft, -1)]
    public void A_held_key_ramps_to_top_speed_and_stops_when_let_go(Key key, int side)
    {
        using var g = new GameHarness([Road()]);
        g.Frames(3);
        Tap(g, Key.Space);
        g.World.Input.SetKey(key, true);
        // 0.15 s of ramp, then a quarter of a second at the top: 6 units a second is 0.12 a step.
        g.Frames(9);
        float before = g.Player.Transform.Position.X;
        double from = g.World.Clock.FixedTime;
        g.Frames(15);
        float after = g.Player.Transform.Position.X;
        Assert.Equal(side * KeySteering.TopSpeed * (float)(g.World.Clock.FixedTime - from), after - before, 3);
        g.World.Input.SetKey(key, false);
        g.Frames(2);
        float released = g.Player.Transform.Position.X;
        g.Frames(10);
        Assert.Equal(released, g.Player.Transform.Position.X, 5);
    }

    [Fact]
    public void A_tap_nudges_the_body_a_little_a_hold_sweeps_it()
    {
        using var g = new GameHarness([Road()]);
        g.Frames(3);
        Tap(g, Key.Space);
        g.World.Input.QueueKeyPress(Key.Right);
        g.Frames(12);
        float nudge = g.Player.Transform.Position.X;
        Assert.InRange(nudge, 0.1f, 0.3f);
    }

    [Theory]
    [InlineData(0.1f, 0f)]      // inside the dead zone
    [InlineData(0.6f, 0.5f)]    // half way past it: half the top speed
    [InlineData(-1f, -1f)]
    public void The_stick_steers_in_proportion_past_its_dead_zone(float stick, float share)
    {
        using var g = new GameHarness([Road()]);
        g.Frames(3);
        Tap(g, Key.Space);
        g.World.Input.SetPad(true, new Vector2(stick, 0f));
        g.Frames(12);
        float before = g.Player.Transform.Position.X;
        double from = g.World.Clock.FixedTime;
        g.Frames(15);
        Assert.Equal(share * KeySteering.TopSpeed * (float)(g.World.Clock.FixedTime - from), g.Player.Transform.Position.X - before, 3);
    }

    [Fact]
    public void Keys_steer_the_same_at_every_window_size()
    {
        float Steered(int w, int h)
        {
            using var g = new GameHarness([Road()]);
            g.World.Screen.Set(w, h, 96f);
            g.Frames(3);
            Tap(g, Key.Space);
            g.World.Input.SetKey(Key.Right, true);
            g.Frames(20);
            return g.Player.Transform.Position.X;
        }
        Assert.Equal(Steered(540, 960), Steered(1080, 1920), 4);
    }

    /// <summary>Notes, after the controls' step, the drag in pixels the keys made in that step.</summary>
    sealed class DragRecorder : Component
    {
        public required DesktopControls Controls { get; init; }
        public List<float> Pixels { get; } = new();

        protected override void FixedUpdate() =>
            Pixels.Add(Controls.Steering.Speed * (float)Clock.FixedDeltaTime * World.Screen.Width / Player._moveX);
    }

    /// <summary>Moves the pointer in each step so that the next step's drag is the recorded one, as the bot steers.</summary>
    sealed class DragPlayer : Component
    {
        public required List<float> Pixels { get; init; }
        public Vector2 At;
        int _step;

        protected override void FixedUpdate()
        {
            // The first step lifts the pointer past the drag threshold straight up, which steers nowhere.
            if (_step == 0) At += new Vector2(0f, 20f);
            else if (_step < Pixels.Count) At += new Vector2(Pixels[_step], 0f);
            _step++;
            World.Input.SetPointer(At, true);
        }
    }

    /// <summary>Holds a steering direction: the arrow keys, or the pad's stick pushed all the way.</summary>
    static void Steer(GameHarness g, bool pad, int direction)
    {
        if (pad)
        {
            g.World.Input.SetPad(true, new Vector2(direction, 0f));
            return;
        }
        g.World.Input.SetKey(Key.Right, direction > 0);
        g.World.Input.SetKey(Key.Left, direction < 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_steered_by_keys_or_the_stick_prints_the_run_line_of_the_same_drags(bool pad)
    {
        // Space starts the run, then right for half a second, straight on, left for a fifth.
        using var keys = new GameHarness([SteeredRoad()], runs: 1);
        keys.Frames(3);
        var recorder = keys.World.CreateObject("Recorder").AddComponent(new DragRecorder { Controls = Controls(keys) });
        keys.World.Input.SetKey(Key.Space, true);
        keys.Frames(1);
        keys.World.Input.SetKey(Key.Space, false);
        int started = recorder.Pixels.Count;
        Steer(keys, pad, 1);
        keys.Frames(30);
        Steer(keys, pad, 0);
        keys.Frames(40);
        Steer(keys, pad, -1);
        keys.Frames(12);
        Steer(keys, pad, 0);
        Assert.True(keys.FramesUntil(() => keys.Game.Results.Count > 0));
        string keyLine = keys.Output.ToString();
        Assert.Contains("\"result\":\"complete\"", keyLine);

        // The mouse: pressed in the same frame, then moved by the same pixels, one step ahead as the bot's pointer is.
        using var drags = new GameHarness([SteeredRoad()], runs: 1);
        drags.Frames(3);
        var at = new Vector2(drags.World.Screen.Width / 2f, drags.World.Screen.Height / 2f);
        drags.World.Input.SetPointer(at, true);
        drags.Frames(1);
        drags.World.CreateObject("Player").AddComponent(new DragPlayer { Pixels = recorder.Pixels.Skip(started - 1).ToList(), At = at });
        Assert.True(drags.FramesUntil(() => drags.Game.Results.Count > 0));
        Assert.Equal(keyLine, drags.Output.ToString());

        // And the steering mattered: straight on, the run ends otherwise.
        using var straight = new GameHarness([SteeredRoad()], runs: 1);
        straight.Frames(3);
        Tap(straight, Key.Space);
        Assert.True(straight.FramesUntil(() => straight.Game.Results.Count > 0));
        Assert.NotEqual(keyLine, straight.Output.ToString());
    }

    [Fact]
    public void Without_dev_the_arrows_letters_space_and_enter_never_reach_the_debug_keys()
    {
        using var g = new GameHarness([Road(), Road()], options: o => o with { Headless = false });
        g.Manager.Interface.Loading.Skip();
        g.Frames(3);
        Assert.Null(g.World.Scene.FindObjectOfType<DebugKeyReader>());
        g.Manager.playData!.money = 40;
        foreach (var key in new[] { Key.Right, Key.Up, Key.Down, Key.Left, Key.A, Key.D, Key.M, Key.Space, Key.Enter })
            Tap(g, key);
        g.World.Input.SetKey(Key.LeftShift, true);
        g.Frames(2);
        Assert.Equal(0, g.Manager.LevelIndex);
        Assert.Equal(40, g.Manager.playData.money);
        Assert.Equal(1f, g.World.Clock.TimeScale);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void With_dev_or_the_developer_preference_the_debug_keys_work(bool dev, bool preference)
    {
        string data = Path.Combine(Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N"));
        if (preference)
        {
            using var prefs = new World(new WorldOptions { DataDirectory = data });
            prefs.Preferences.SetInt(DebugKeys.DeveloperPreference, 1);
            prefs.Preferences.Save();
        }
        using var g = new GameHarness([Road(), Road()], dataDir: data, options: o => o with { Headless = false, Dev = dev });
        g.Manager.Interface.Loading.Skip();
        g.Frames(3);
        Tap(g, Key.Right);
        g.Frames(2);
        Assert.Equal(1, g.Manager.LevelIndex);
    }
}
