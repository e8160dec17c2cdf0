/*
 * Sends real pointer and key events through XTestDevice from callbacks that run before a frame,
 * and checks what the game or the input state made of them. The two longer tests play the composed
 * game: they wait for frame 20 and for the pre-game state to end, act, and then wait for an effect
 * or a number of frames. Two shorter ones run a bare world for a fixed number of frames and count
 * presses. Local counters captured by the callbacks carry the progress from frame to frame. One
 * test opens only the input reader, without a window.
 */
using System.Numerics;
using Raylib_cs;
using Sumway.Engine;
using Sumway.Engine.Input;
using Sumway.Engine.Ui;
using Sumway.Window.Input;
using Sumway.Window.Tests.Rendering;
using Tesmo.HyperCasual;

namespace Sumway.Window.Tests.Input;

/// <summary>
/// Clicks and key taps shorter than a frame, sent through the display as a person's mouse and keyboard send them
/// (a touchpad's tap is a press and a release together): each one reaches the game in a real window.
/// </summary>
[Collection("Window")]
public class QuickClickWindowTests
{
    /// <summary>One quick click and what it must have done.</summary>
    sealed record Step(string Name, Func<Component> Target, Func<bool> Done);

    [XTestFact]
    public void Quick_clicks_open_the_settings_toggle_sound_buy_an_upgrade_and_start_the_run()
    {
        string data = Path.Combine(Path.GetTempPath(), "sumway-window-click", Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the world is disposed before the finally block deletes
            // its data folder.
            using var world = new World(new WorldOptions { DataDirectory = data, Seed = 7 });
            world.Log.WriteToConsole = false;
            var game = Composition.Compose(world, new LaunchOptions(), Platform.Recording(), withSound: false, runOutput: TextWriter.Null);
            var manager = game.Manager;
            manager.Interface.Loading.Skip();
            var settings = manager.Interface.Preferences;
            var upgrade = manager.Interface.Upgrades.StartNumber;
            Component road = manager.Interface.Input;
            // Targets and checks are functions, so each is evaluated when its step comes up,
            // against the interface as it then is. The order matters: the gear's step also waits
            // for the fade to finish, the sound switch and OK are clicked while the settings are
            // open, and the road comes last because it starts the run.
            Step[] steps =
            [
                new("the gear", () => settings.SettingsButton, () => settings.IsOpen && !manager.PreferencesWindowFading),
                new("the sound switch", () => settings.SoundButton, () => settings.SoundImage.Sprite == settings.Icons.SoundOff),
                new("OK", () => settings.CloseButton, () => !settings.IsOpen),
                new("the number upgrade", () => upgrade, () => manager.playData!.startNumberLevel == 2),
                new("the road", () => road, () => manager.CurrentState == Manager.State.Game),
            ];

            using var device = XTestDevice.Open();
            var done = new List<string>();
            // step is the index of the current step; clickedAt is the frame of its click, or -1
            // while it has not been clicked. A step is clicked once and then only watched.
            int step = 0, clickedAt = -1, frame = 0;
            const int Patience = 40;
            var host = new WindowHost(new WindowSettings("Sumway quick click", 540, 960))
            {
                BeforeFrame = w =>
                {
                    frame++;
                    if (frame < 20 || step >= steps.Length || manager.CurrentState == Manager.State.PreGame) return;
                    // Done is asked only after the click, so a condition that already held cannot
                    // pass a step unclicked. A step clicked at frame 20 is checked up to frame 60,
                    // where 60 - 20 reaches Patience and the run gives up.
                    if (clickedAt >= 0 && steps[step].Done())
                    {
                        done.Add(steps[step].Name);
                        step++;
                        clickedAt = -1;
                        return;
                    }
                    if (clickedAt >= 0 && frame - clickedAt < Patience) return;
                    if (clickedAt >= 0) { step = steps.Length; return; } // not done in time: stop here
                    if (steps[step].Target() == upgrade)
                    {
                        // Adds just the upgrade's next cost, then refreshes the buttons before the
                        // click, so that the purchase can be paid for.
                        manager.AddMoney(upgrade.NextCost ?? 0, false);
                        manager.UpdateButtonStates();
                    }
                    // A frame after the last step, so that the click lands on the screen as it is now drawn.
                    var at = Centre(steps[step].Target(), w);
                    device.MoveTo(at.X, at.Y);
                    device.Click();
                    clickedAt = frame;
                },
            };
            host.Run(world, () => step >= steps.Length, 600);

            // A step that timed out, or the limit of 600 frames, leaves done short, so the
            // comparison fails at the first step that was not completed.
            Assert.Equal(steps.Select(s => s.Name), done);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>The game composed over a fresh data folder, past its loading screen, and the folder to delete.</summary>
    static (World, RunningGame, string) Game()
    {
        // The caller owns the world and must dispose it before deleting this folder, as the drag
        // test does in its finally block.
        string data = Path.Combine(Path.GetTempPath(), "sumway-window-click", Guid.NewGuid().ToString("N"));
        var world = new World(new WorldOptions { DataDirectory = data, Seed = 7 });
        world.Log.WriteToConsole = false;
        var game = Composition.Compose(world, new LaunchOptions(), Platform.Recording(), withSound: false, runOutput: TextWriter.Null);
        game.Manager.Interface.Loading.Skip();
        return (world, game, data);
    }

    [XTestFact]
    public void A_drag_held_through_the_display_starts_the_run_and_steers_the_body()
    {
        var (world, game, data) = Game();
        try
        {
            using var device = XTestDevice.Open();
            var manager = game.Manager;
            float startX = float.NaN, endX = float.NaN;
            int frame = 0, pressedAt = -1;
            var host = new WindowHost(new WindowSettings("Sumway drag", 540, 960))
            {
                BeforeFrame = w =>
                {
                    frame++;
                    if (frame < 20 || manager.CurrentState == Manager.State.PreGame) return;
                    var window = Raylib.GetWindowPosition();
                    int x = (int)window.X + 270, y = (int)window.Y + 600;
                    // The start position is read before the press, so it holds no steering. The
                    // moves that follow are absolute, from x + 10 one frame after the press to x +
                    // 120 at the twelfth.
                    if (pressedAt < 0)
                    {
                        startX = manager.CurrentLevel!.Player.Transform.Position.X;
                        device.MoveTo(x, y);
                        device.Press();
                        pressedAt = frame;
                    }
                    // 10 px to the right a frame for 12 frames, then let go.
                    else if (frame - pressedAt <= 12) device.MoveTo(x + 10 * (frame - pressedAt), y);
                    else if (frame - pressedAt == 13)
                    {
                        device.Release();
                        // The last move was sent before the previous frame, so that frame has
                        // already run with it when the end position is read.
                        endX = manager.CurrentLevel!.Player.Transform.Position.X;
                    }
                },
            };
            // The check on pressedAt is needed: while it is -1, frame 14 would already give 14 + 1
            // = 15 and end the run before the press, which waits for frame 20. After a press, the
            // run goes on past the release at 13 so that the input can see the button up.
            host.Run(world, () => frame - pressedAt > 14 && pressedAt >= 0, 600);

            Assert.Equal(Manager.State.Game, manager.CurrentState);
            // 120 px of a 540 px window move the body 3.5 × 120 / 540 units sideways (mirrored or not).
            Assert.InRange(MathF.Abs(endX - startX), 0.5f, 1.0f);
            Assert.False(world.Input.PointerHeld);
        }
        finally
        {
            world.Dispose();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [XTestFact]
    public void A_click_beside_the_window_or_on_a_window_over_it_is_no_press_in_it()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        world.Log.WriteToConsole = false;
        using var device = XTestDevice.Open();
        int presses = 0;
        WindowRun.Frames(world, 30, 320, 480, new WindowSettings("Sumway beside", 320, 480), beforeFrame: (w, frame) =>
        {
            if (w.Input.PointerPressed) presses++;
            var window = Raylib.GetWindowPosition();
            int x = (int)window.X, y = (int)window.Y;
            // Left of the window on the bare screen, on another client's window over its lower half, then on its free top.
            if (frame == 5) { device.MoveTo(x - 20, y + 100); device.Click(); }
            if (frame == 10) { device.Cover(x, y + 240, 320, 240); device.MoveTo(x + 100, y + 300); device.Click(); }
            if (frame == 15) { device.MoveTo(x + 100, y + 100); device.Click(); }
        });
        // Only the click at frame 15 may count. Its y + 100 lies above the cover, which starts at
        // y + 240 and stays up until the device is disposed.
        Assert.Equal(1, presses);
    }

    [XTestFact]
    public void Without_its_window_on_the_display_the_mouse_falls_back_to_raylib_and_says_so_once()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        var warnings = new List<string>();
        world.Log.WriteToConsole = false;
        world.Log.MessageReceived += (m, _, t) => { if (t == LogType.Warning) warnings.Add(m); };

        using (WindowInput.Open("no window has this title", readPointer: true, world.Log)) { }
        // With pointer reading off there is no fallback to report, so this call must add no second
        // warning.
        using (WindowInput.Open("no window has this title", readPointer: false, world.Log)) { }

        var warning = Assert.Single(warnings);
        Assert.Contains("window was not found", warning);
        Assert.Contains("click shorter than a frame can be missed", warning);
    }

    /// <summary>An element's centre in screen pixels from the screen's top left, where the display's pointer moves.</summary>
    static (int X, int Y) Centre(Component element, World world)
    {
        var c = element.GetComponent<RectTransform>()!.ScreenRect.Center;
        var window = Raylib.GetWindowPosition();
        // The element's Y counts up from the bottom and the display's down from the top, so it is
        // flipped: 100 on a screen 960 high becomes 860 below the window's top.
        return ((int)MathF.Round(window.X + c.X), (int)MathF.Round(window.Y + world.Screen.Height - c.Y));
    }

    /// <summary>Counts the frames in which N went down.</summary>
    sealed class KeyCounter : Component
    {
        public int Presses;
        /// <summary>
        /// Adds at most one a frame, so two taps within the same frame would count as one.
        /// </summary>
        protected override void Update() { if (World.Input.GetKeyDown(Key.N)) Presses++; }
    }

    [XTestFact]
    public void Every_quick_key_tap_is_a_press()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        world.Log.WriteToConsole = false;
        var counter = world.CreateObject("Counter").AddComponent<KeyCounter>();
        using var device = XTestDevice.Open();
        WindowRun.Frames(world, 60, 320, 480, new WindowSettings("Sumway key taps", 320, 480), beforeFrame: (_, frame) =>
        {
            // Keys go to the window under the pointer on a display without a window manager.
            if (frame == 2)
            {
                var window = Raylib.GetWindowPosition();
                device.MoveTo((int)window.X + 160, (int)window.Y + 240);
            }
            // Taps at frames 10, 14, 18, 22 and 26, which makes the five expected below; the gaps
            // keep each tap in a frame of its own.
            if (frame >= 10 && frame < 30 && frame % 4 == 2) device.Tap(0x6e);
        });
        Assert.Equal(5, counter.Presses);
    }
}
