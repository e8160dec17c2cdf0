/*
 * Plays the composed game in a real Raylib window with keys and clicks sent by xdotool, and checks
 * what the game and the screen then show. Each test builds a Run, writes a local iterator Script
 * and hands both to Xdo.Script, which steps the script along with the game's frames. A script
 * waits for the Prepared state before it sends input, and after each input it lets frames pass
 * through Until or Wait, since the display delivers events between frames. Values needed after the
 * window has run are kept in captured locals. The tests share one xunit collection because keys go
 * to whichever window has the focus, so two windows at once would disturb each other.
 */
using System.Collections;
using System.Diagnostics;
using Raylib_cs;
using Sumway.Engine;
using Sumway.Engine.Ui;
using Sumway.Window.Tests.Ui;
using Tesmo.HyperCasual;

namespace Sumway.Window.Tests.Game;

/// <summary>The keyboard and the pause in a real window, with the keys and clicks the display delivers.</summary>
[Collection("Window")]
public class DesktopControlsWindowTests
{
    /// <summary>
    /// One composed game with its own world and data folder. The test owns it and disposes it after
    /// Xdo.Script has returned.
    /// </summary>
    sealed class Run : IDisposable
    {
        /// <summary>
        /// A new folder for each run keeps saved preferences, such as the volume, from reaching
        /// another test.
        /// </summary>
        readonly string _data = Path.Combine(Path.GetTempPath(), "sumway-window-keys", Guid.NewGuid().ToString("N"));

        public Run()
        {
            // The seed is fixed so that the world's random choices do not differ from run to run.
            World = new World(new WorldOptions { DataDirectory = _data, Seed = 3 });
            World.Log.WriteToConsole = false;
            Game = Composition.Compose(World, new LaunchOptions(), Platform.Recording(), withSound: false, runOutput: TextWriter.Null);
            Game.Manager.Interface.Loading.Skip();
        }

        public World World { get; }
        public RunningGame Game { get; }
        public Manager Manager => Game.Manager;
        /// <summary>
        /// Throws while there is no level, so read it only after the wait for Prepared.
        /// </summary>
        public float X => Manager.CurrentLevel!.Player.Transform.Position.X;

        public void Dispose()
        {
            // The world goes first, so that files it may hold open in the folder are closed before
            // the delete. An IOException, which covers a folder that was never made, is swallowed
            // so that cleanup cannot fail a test.
            World.Dispose();
            try { Directory.Delete(_data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Tests the condition before each yield, so one that already holds costs no frame. After the
    /// given number of frames it is tested once more and fails the test with the text in what.
    /// Being an iterator, it does nothing unless the caller loops over it and yields each step on.
    /// The condition runs again in the assertion, so it must not change by being read.
    /// </summary>
    static IEnumerable Until(Func<bool> condition, string what, int frames = 300)
    {
        for (int i = 0; i < frames && !condition(); i++) yield return null;
        Assert.True(condition(), "waited in vain for: " + what);
    }

    /// <summary>
    /// Like Until, it lets frames pass only when the caller yields its steps on; a bare call waits
    /// for nothing.
    /// </summary>
    static IEnumerable Wait(int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
    }

    /// <summary>A button's centre in window pixels from the top left, where xdotool clicks.</summary>
    static (float x, float y) CenterOf(World world, Component button)
    {
        // ScreenRect measures y from the bottom and xdotool from the top, so y is flipped: a
        // centre at 100 in a screen 960 high is clicked at 860.
        var c = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        return (c.X, world.Screen.Height - c.Y);
    }

    static void Shot(string name)
    {
        // Raylib collects draw calls in a batch, so it is flushed first; otherwise shapes still
        // waiting would be missing from the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Shots.Path(name));
        // The image lies in unmanaged memory, which the garbage collector does not free.
        Raylib.UnloadImage(image);
    }

    [XdoFact]
    public void Space_starts_the_run_a_held_arrow_steers_it_off_its_line_and_a_tap_inside_a_frame_nudges_it()
    {
        using var run = new Run();
        const string title = "Sumway keys";
        float held = 0f, tapped = 0f;
        string state = "";
        IEnumerator Script()
        {
            foreach (var s in Until(() => run.Manager.CurrentState == Manager.State.Prepared, "the level")) yield return s;
            foreach (var s in Wait(10)) yield return s;
            Xdo.Run("key", "space");
            foreach (var s in Until(() => run.Manager.CurrentState == Manager.State.Game, "the run to start")) yield return s;
            // The body must start exactly on its line, as the movements below are measured from 0.
            Assert.Equal(0f, run.X);
            Xdo.Run("keydown", "Right");
            // About a fifth of a second: well off the line, still on the road.
            foreach (var s in Wait(12)) yield return s;
            // A key sent with keydown stays down until its keyup, so without this line the body
            // would go on steering and the tap could not be told apart.
            Xdo.Run("keyup", "Right");
            foreach (var s in Wait(5)) yield return s;
            held = run.X;
            // Press and release in one go: both reach the window between two frames.
            Xdo.Run("key", "--delay", "0", "Left");
            // Twenty frames leave time for the nudge to play out before the position is read.
            foreach (var s in Wait(20)) yield return s;
            tapped = run.X;
            state = run.Manager.CurrentLevel!.Player.CurrentState.ToString();
        }
        Xdo.Script(run.World, new WindowSettings(title, 540, 960), Script);
        // The lower bound shows that holding steers, the upper that the body is still near the
        // road's middle.
        Assert.True(held is > 0.3f and < 1.5f, $"held Right moved the body to {held}");
        // Left lowers X, so the difference is positive: from 0.8 to 0.65 gives 0.15 and passes. A
        // lost tap gives about 0 and fails.
        Assert.True(held - tapped is > 0.05f and < 0.4f, $"the tap moved the body from {held} to {tapped} ({state})");
    }

    [XdoFact]
    public void Escape_pauses_game_time_while_wall_time_passes_settings_and_back_stay_paused_escape_resumes()
    {
        using var run = new Run();
        const string title = "Sumway pause";
        IEnumerator Script()
        {
            // Clicks need the window's id, while the keys go to the focused window.
            string window = Xdo.Window(title);
            foreach (var s in Until(() => run.Manager.CurrentState == Manager.State.Prepared, "the level")) yield return s;
            foreach (var s in Wait(5)) yield return s;
            Xdo.Run("key", "Return");
            foreach (var s in Until(() => run.Manager.CurrentState == Manager.State.Game, "the run to start")) yield return s;
            foreach (var s in Wait(20)) yield return s;

            Xdo.Run("key", "Escape");
            foreach (var s in Until(() => run.Manager.IsPaused, "the pause")) yield return s;
            // Taken once the pause is on; the later checks compare with this same value.
            double gameTime = run.World.Clock.Time;
            var wall = Stopwatch.StartNew();
            // The wait ends by the stopwatch and not by a frame count, so wall time surely passes.
            // It must still fit in Until's 300 frames.
            foreach (var s in Until(() => wall.Elapsed.TotalSeconds > 1.0, "a second of wall time")) yield return s;
            // Compared without tolerance: a single tick of game time during the pause fails.
            Assert.Equal(gameTime, run.World.Clock.Time);
            Shot("pause-window-540x960.png");

            var (sx, sy) = CenterOf(run.World, run.Manager.Interface.Pause.SettingsButton);
            foreach (var s in Xdo.Click(window, sx, sy)) yield return s;
            // Open is not enough: the fade must be over as well before the close button is
            // clicked.
            foreach (var s in Until(() => run.Manager.Interface.Preferences.IsOpen && !run.Manager.PreferencesWindowFading, "the settings")) yield return s;
            var (ox, oy) = CenterOf(run.World, run.Manager.Interface.Preferences.CloseButton);
            foreach (var s in Xdo.Click(window, ox, oy)) yield return s;
            foreach (var s in Until(() => !run.Manager.Interface.Preferences.IsOpen, "the settings to close")) yield return s;
            // Ten more frames give a wrong resume time to show itself before the pause is checked.
            foreach (var s in Wait(10)) yield return s;
            Assert.True(run.Manager.IsPaused);
            Assert.Equal(gameTime, run.World.Clock.Time);

            Xdo.Run("key", "Escape");
            foreach (var s in Until(() => !run.Manager.IsPaused, "the resume")) yield return s;
            // The flag alone would not prove a resume, so the clock must also move on by more than
            // 0.1.
            foreach (var s in Until(() => run.World.Clock.Time > gameTime + 0.1, "game time to run again")) yield return s;
        }
        Xdo.Script(run.World, new WindowSettings(title, 540, 960), Script);
    }

    [XdoFact]
    public void Losing_the_focus_pauses_a_run()
    {
        using var run = new Run();
        const string title = "Sumway focus";
        IEnumerator Script()
        {
            string window = Xdo.Window(title);
            foreach (var s in Until(() => run.Manager.CurrentState == Manager.State.Prepared, "the level")) yield return s;
            Xdo.Run("key", "space");
            foreach (var s in Until(() => run.Manager.CurrentState == Manager.State.Game, "the run to start")) yield return s;
            foreach (var s in Wait(10)) yield return s;
            Assert.False(run.Manager.IsPaused);
            // Giving the focus to the root window takes it from the game without opening a second
            // window.
            Xdo.Run("windowfocus", Xdo.Root());
            foreach (var s in Until(() => run.Manager.IsPaused, "the pause on focus loss")) yield return s;
            // Back in the window the game stays paused until the player resumes.
            Xdo.Run("windowfocus", window);
            // Regaining the focus could resume the game a few frames later, so the check waits for
            // that.
            foreach (var s in Wait(10)) yield return s;
            Assert.True(run.Manager.IsPaused);
        }
        Xdo.Script(run.World, new WindowSettings(title, 540, 960), Script);
    }

    [XdoFact]
    public void Tab_shows_a_focus_ring_on_a_start_screen_button_at_both_sizes()
    {
        // Each size gets its own Run and window, so neither focus nor saved state carries over.
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920) })
        {
            using var run = new Run();
            string title = $"Sumway focus {w}";
            int ringPixels = 0;
            IEnumerator Script()
            {
                foreach (var s in Until(() => run.Manager.CurrentState == Manager.State.Prepared, "the level")) yield return s;
                foreach (var s in Wait(30)) yield return s;
                Xdo.Run("key", "Tab");
                foreach (var s in Wait(3)) yield return s;
                // The first Tab lands on the settings button, which the settings test opens in the
                // same way; the second reaches the first upgrade. The frames between them let each
                // press be seen on its own.
                Xdo.Run("key", "Tab");
                foreach (var s in Until(() => run.Manager.Interface.Focus.Focused == run.Manager.Interface.Upgrades.StartNumber, "the focus on the first upgrade")) yield return s;
                foreach (var s in Wait(3)) yield return s;
                Shot($"focus-ring-{w}x{h}.png");
                // ScreenRect counts y from the bottom and the loops below count rows from the top.
                // A button at Y 100, 80 high in a window of 960, gives rows 780 to 859. The strip
                // left of it is w / 25 wide: 21 pixels at 540 and 43 at 1080.
                var r = run.Manager.Interface.Upgrades.StartNumber.GetComponent<RectTransform>()!.ScreenRect;
                var grab = Rendering.FrameGrab.FromScreen();
                // The ring's yellow just outside the button's left edge, along its height.
                for (int y = (int)(h - r.Y - r.Height); y < (int)(h - r.Y); y++)
                    for (int x = (int)r.X - w / 25; x < (int)r.X; x++)
                    {
                        // Clamping keeps the reading inside the picture when the strip reaches
                        // past an edge.
                        var c = grab.At(Math.Clamp(x, 0, w - 1), Math.Clamp(y, 0, h - 1));
                        // Yellow means strong red and green with little blue, with some room for
                        // blended edges.
                        if (c.R > 220 && c.G > 170 && c.B < 90) ringPixels++;
                    }
                Xdo.Run("key", "Escape");
                foreach (var s in Wait(3)) yield return s;
                // Escape on the start screen must neither start the run nor leave the screen.
                Assert.Equal(Manager.State.Prepared, run.Manager.CurrentState);
            }
            Xdo.Script(run.World, new WindowSettings(title, w, h), Script);
            // More than 20 matches are asked for, so that a few stray pixels of that colour do not
            // pass as a ring.
            Assert.True(ringPixels > 20, $"ring pixels at {w}x{h}: {ringPixels}");
        }
    }

    [XdoFact]
    public void The_pause_window_at_full_portrait_size()
    {
        using var run = new Run();
        const string title = "Sumway pause large";
        IEnumerator Script()
        {
            foreach (var s in Until(() => run.Manager.CurrentState == Manager.State.Prepared, "the level")) yield return s;
            Xdo.Run("key", "space");
            foreach (var s in Until(() => run.Manager.CurrentState == Manager.State.Game, "the run to start")) yield return s;
            foreach (var s in Wait(20)) yield return s;
            Xdo.Run("key", "Escape");
            foreach (var s in Until(() => run.Manager.IsPaused, "the pause")) yield return s;
            // Enter presses the focused button, so Down first brings the focus to Resume, and the
            // picture shows it there.
            Xdo.Run("key", "Down");
            foreach (var s in Wait(3)) yield return s;
            Shot("pause-window-1080x1920.png");
            Xdo.Run("key", "Return");
            foreach (var s in Until(() => !run.Manager.IsPaused, "Resume by Enter")) yield return s;
        }
        Xdo.Script(run.World, new WindowSettings(title, 1080, 1920), Script);
    }

    [XdoFact]
    public void The_settings_with_the_volume_slider_by_keys_at_both_sizes()
    {
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920) })
        {
            using var run = new Run();
            string title = $"Sumway settings {w}";
            var prefs = run.Manager.Interface.Preferences;
            IEnumerator Script()
            {
                foreach (var s in Until(() => run.Manager.CurrentState == Manager.State.Prepared, "the level")) yield return s;
                // Tab focuses the settings button and Return presses it, with no mouse involved.
                foreach (var key in new[] { "Tab", "Return" })
                {
                    Xdo.Run("key", key);
                    foreach (var s in Wait(3)) yield return s;
                }
                foreach (var s in Until(() => prefs.IsOpen && !run.Manager.PreferencesWindowFading, "the settings")) yield return s;
                // Down moves to the slider and each Left lowers it. Three presses ending at 0.7
                // fit steps of a tenth from 1.
                foreach (var key in new[] { "Down", "Left", "Left", "Left" })
                {
                    Xdo.Run("key", key);
                    foreach (var s in Wait(3)) yield return s;
                }
                Assert.Same(prefs.VolumeSlider, run.Manager.Interface.Focus.Focused);
                Assert.Equal(0.7f, prefs.VolumeSlider.Value, 3);
                Shot($"settings-volume-{w}x{h}.png");
                Xdo.Run("key", "Escape");
                foreach (var s in Until(() => !prefs.IsOpen, "Escape to close the settings")) yield return s;
            }
            Xdo.Script(run.World, new WindowSettings(title, w, h), Script);
        }
    }

    [XdoFact]
    public void F11_fills_the_screen_with_a_pillarboxed_portrait_picture_that_is_the_games_screen_and_back()
    {
        using var run = new Run();
        // Filled in by the script at different moments and compared after it has ended.
        const string title = "Sumway full screen";
        (int w, int h) window = default, full = default, back = default, screen = default;
        Raylib_cs.Color band = default, middle = default;
        var sky = run.World.RenderSettings.SkyColors().Horizon;
        IEnumerator Script()
        {
            foreach (var s in Until(() => run.Manager.CurrentState == Manager.State.Prepared, "the level")) yield return s;
            window = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Xdo.Run("key", "F11");
            // A changed width is the sign of the switch, so the monitor must not be 540 wide.
            foreach (var s in Until(() => Raylib.GetScreenWidth() != window.w, "full screen")) yield return s;
            foreach (var s in Wait(10)) yield return s;
            full = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            screen = (run.World.Screen.Width, run.World.Screen.Height);
            var grab = Rendering.FrameGrab.FromScreen();
            // Two pixels from the left edge lies in the band, and the centre lies in the game's
            // picture.
            band = grab.At(2, full.h / 2);
            middle = grab.At(full.w / 2, full.h / 2);
            Shot($"full-screen-{full.w}x{full.h}.png");
            // Alt+Enter switches back, and its Enter does not start the run.
            Xdo.Run("key", "alt+Return");
            foreach (var s in Until(() => Raylib.GetScreenWidth() == window.w, "the window back")) yield return s;
            foreach (var s in Wait(5)) yield return s;
            back = (run.World.Screen.Width, run.World.Screen.Height);
            Assert.Equal(Manager.State.Prepared, run.Manager.CurrentState);
        }
        Xdo.Script(run.World, new WindowSettings(title, 540, 960), Script);
        Assert.Equal((540, 960), window);
        // Holds only on a monitor larger than the window in both directions.
        Assert.True(full.w > 540 && full.h > 960, $"full screen {full}");
        // The game's screen is the portrait picture, as tall as the monitor.
        Assert.Equal(PortraitViewport.Of(full.w, full.h, true).Width, screen.w);
        Assert.Equal(full.h, screen.h);
        Assert.True(screen.w < full.w, "pillarboxed");
        // Sky colours run from 0 to 1 and pixels from 0 to 255, so they are scaled, with a margin
        // below 3 for rounding: 0.5 becomes 127.5 and accepts 125 to 130.
        Assert.True(Math.Abs(band.R - sky.R * 255) < 3 && Math.Abs(band.G - sky.G * 255) < 3 && Math.Abs(band.B - sky.B * 255) < 3,
            $"the band is {band.R},{band.G},{band.B}, the sky's horizon {sky.R * 255:0},{sky.G * 255:0},{sky.B * 255:0}");
        // Without this, a screen filled with the sky colour alone would pass the band check.
        Assert.NotEqual((band.R, band.G, band.B), (middle.R, middle.G, middle.B));
        Assert.Equal((540, 960), back);
    }

    [XdoFact]
    public void In_full_screen_a_click_lands_where_it_shows_and_the_windows_draw_in_the_portrait_picture()
    {
        using var run = new Run();
        const string title = "Sumway full screen windows";
        var prefs = run.Manager.Interface.Preferences;
        IEnumerator Script()
        {
            string window = Xdo.Window(title);
            foreach (var s in Until(() => run.Manager.CurrentState == Manager.State.Prepared, "the level")) yield return s;
            Xdo.Run("key", "F11");
            // The window flag can change before the game's screen has its new size, so both are
            // awaited before the viewport is worked out.
            foreach (var s in Until(() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && run.World.Screen.Width < Raylib.GetScreenWidth(), "full screen")) yield return s;
            foreach (var s in Wait(10)) yield return s;
            var viewport = PortraitViewport.Of(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), true);
            string size = $"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}";
            foreach (var key in new[] { "Tab", "Tab" })
            {
                Xdo.Run("key", key);
                foreach (var s in Wait(3)) yield return s;
            }
            Shot($"full-screen-focus-ring-{size}.png");
            // The gear clicked where it shows on the monitor: the game's screen starts at the band's edge.
            var (gx, gy) = CenterOf(run.World, prefs.SettingsButton);
            // CenterOf counts from the corner of the game's picture and the click from that of the
            // window, so the viewport's offset is added: with a band of 200, a gear at x 50 is
            // clicked at 250.
            foreach (var s in Xdo.Click(window, gx + viewport.X, gy + viewport.Y)) yield return s;
            foreach (var s in Until(() => prefs.IsOpen && !run.Manager.PreferencesWindowFading, "the settings by a click")) yield return s;
            Shot($"full-screen-settings-{size}.png");
            Xdo.Run("key", "Escape");
            foreach (var s in Until(() => !prefs.IsOpen, "the settings to close")) yield return s;
            Xdo.Run("key", "space");
            foreach (var s in Until(() => run.Manager.CurrentState == Manager.State.Game, "the run")) yield return s;
            foreach (var s in Wait(20)) yield return s;
            // The same key closed the settings above; during a run it pauses.
            Xdo.Run("key", "Escape");
            foreach (var s in Until(() => run.Manager.IsPaused, "the pause")) yield return s;
            foreach (var s in Wait(3)) yield return s;
            Shot($"full-screen-pause-{size}.png");
            Xdo.Run("key", "F11");
            // Leaves full screen while paused, so the switch back is tried with a window open too.
            foreach (var s in Until(() => !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode), "the window back")) yield return s;
        }
        Xdo.Script(run.World, new WindowSettings(title, 540, 960), Script);
    }
}
