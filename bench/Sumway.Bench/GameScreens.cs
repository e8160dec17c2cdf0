/*
 * Plays a fixed list of pointer moves and presses against the composed game in a window and saves
 * pictures of chosen frames. Run prepares the world and gives the host two callbacks and a stop
 * test, all answered by Script. Before a frame, Script counts down a wait or runs at most one
 * queued step, then feeds the pointer to the world; after drawing, it writes the picture a step
 * asked for. Build only queues the steps, so their bodies run later, in order.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;
using Sumway.Window;
using Tesmo.HyperCasual;

/// <summary>
/// `screens DIR [WxH] [L,T,R,B]`: the game in a window, driven by a scripted mouse like a new player: the loading
/// screen, the settings window, the debug menu opened by the hidden taps with the frame-rate overlay switched on, the
/// overlay over the run and the recording cursor over a tap, each written as a PNG into DIR. With insets, the
/// screen has a simulated notch.
/// </summary>
static class GameScreens
{
    /// <summary>
    /// Returns 2 when DIR is missing, 1 without a display or when the host stops before the script
    /// has finished, and 0 once it has.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: screens DIR [WxH] [L,T,R,B]");
            return 2;
        }
        int w = 540, h = 960;
        // A size that doesn't split into two integers is ignored and 540x960 stays.
        if (args.Length > 2 && args[2].Split('x') is [var ws, var hs] && int.TryParse(ws, out int pw) && int.TryParse(hs, out int ph)) (w, h) = (pw, ph);
        (int, int, int, int)? insets = null;
        if (args.Length > 3 && args[3].Split(',') is [var l, var t, var r, var b]) insets = (int.Parse(l), int.Parse(t), int.Parse(r), int.Parse(b));
        if (!WindowHost.HasDisplay())
        {
            Console.Error.WriteLine("screens needs a display (run it under xvfb-run)");
            return 1;
        }
        string dir = Path.GetFullPath(args[1]);
        Directory.CreateDirectory(dir);
        // A new folder for each run, so progress or settings saved earlier can't change the
        // pictures.
        string data = Path.Combine(Path.GetTempPath(), "sumway-screens", Guid.NewGuid().ToString("N"));
        using var world = new World(new WorldOptions { DataDirectory = data, Seed = 1, Headless = false });
        world.Log.WriteToConsole = false;
        // Has to come before Script is constructed, because its starting pointer is computed from
        // the screen size.
        world.Screen.Set(w, h, world.Screen.Dpi);
        var options = new LaunchOptions { Width = w, Height = h, Cursor = true, SafeAreaInsets = insets };
        var game = Composition.Compose(world, options, Platform.Recording(), withSound: false, runOutput: TextWriter.Null);
        var script = new Script(world, game, dir, insets != null ? "notch-" : "");
        var host = new WindowHost(new WindowSettings("Sumway screens", w, h) { ReadPointer = false, SafeAreaInsets = insets })
        {
            BeforeFrame = script.BeforeFrame,
            AfterFrameDrawn = script.AfterFrameDrawn,
        };
        host.Run(world, () => script.Finished, 20000);
        try { Directory.Delete(data, true); } catch (IOException) { }
        foreach (var shot in script.Written) Console.WriteLine(shot);
        return script.Finished ? 0 : 1;
    }

    /// <summary>A list of steps, each run once its wait is over; a step may press, release or ask for a picture.</summary>
    sealed class Script(World world, RunningGame game, string dir, string prefix)
    {
        readonly Queue<(Func<bool> Ready, Action Act)> _steps = new();
        string? _shot;
        int _wait;
        Vector2 _pointer = new(world.Screen.Width * 0.5f, world.Screen.Height * 0.3f);
        bool _down;

        public List<string> Written { get; } = new();
        /// <summary>
        /// Without _built, the still empty queue would count as finished before the first frame;
        /// the _shot test keeps the run open until the last picture is handled.
        /// </summary>
        public bool Finished => _built && _steps.Count == 0 && _shot == null;

        GameInterface Ui => game.Manager.Interface;

        bool _built;

        public void BeforeFrame(World _)
        {
            if (!_built)
            {
                _built = true;
                Build();
            }
            if (_wait > 0) _wait--;
            else if (_steps.Count > 0 && _steps.Peek().Ready()) _steps.Dequeue().Act();
            world.Input.SetPointer(_pointer, _down);
        }

        public void AfterFrameDrawn(World _)
        {
            if (_shot == null) return;
            string path = Path.Combine(dir, prefix + _shot + ".png");
            if (ScreenshotWriter.Write(path, world.Log)) Written.Add(path);
            _shot = null;
        }

        void Step(Action act, Func<bool>? ready = null) => _steps.Enqueue((ready ?? (() => true), act));
        void Wait(int frames) => Step(() => _wait = frames);
        void Shot(string name) => Step(() => _shot = name);
        void Move(Vector2 at) => Step(() => _pointer = at);

        /// <summary>
        /// Setting a wait takes a frame of its own: pressed in frame f, wait set in f+1, counted
        /// down in f+2 and f+3, released in f+4, so the press lasts four frames. The position is a
        /// function because the target may not exist yet when Build queues the tap.
        /// </summary>
        void Tap(Func<Vector2> at)
        {
            Step(() => { _pointer = at(); _down = true; });
            Wait(2);
            Step(() => _down = false);
            Wait(2);
        }

        Vector2 Centre(Component c) => c.GetComponent<RectTransform>()!.ScreenRect.Center;

        /// <summary>
        /// Maps 1 to 9 onto a 3x3 grid, row by row. On a 540x960 screen, 3 gives column 2, row 0,
        /// so (450, 160).
        /// </summary>
        Vector2 Cell(int digit)
        {
            int col = (digit - 1) % 3, row = (digit - 1) / 3;
            return new Vector2((col + 0.5f) * world.Screen.Width / 3f, (row + 0.5f) * world.Screen.Height / 3f);
        }

        void Build()
        {
            Wait(8);
            Shot("loading");
            // An empty step with a condition is a barrier: it stays at the head of the queue,
            // holding back the rest, until the condition is true.
            Step(() => { }, () => Ui.Loading.Done && game.Manager.CurrentState == Manager.State.Prepared);
            Wait(20);
            Move(new Vector2(world.Screen.Width * 0.62f, world.Screen.Height * 0.45f));
            Wait(10);
            Shot("start");
            Tap(() => Centre(Ui.Preferences.SettingsButton));
            Step(() => { }, () => !game.Manager.PreferencesWindowFading && Ui.Preferences.IsOpen);
            Tap(() => Centre(Ui.Preferences.SoundButton));
            Wait(6);
            Shot("settings");
            Tap(() => Centre(Ui.Preferences.SoundButton));
            Tap(() => Centre(Ui.Preferences.CloseButton));
            Step(() => { }, () => !Ui.Preferences.IsOpen);
            foreach (int cell in new[] { 1, 3, 9, 7 }) Tap(() => Cell(cell));
            // Comparing with true also covers a menu that is still null; the taps below
            // dereference it and rely on this barrier.
            Step(() => { }, () => game.Services.SystemService.DebugMenu?.Visible == true);
            Tap(() => Centre(game.Services.SystemService.DebugMenu!.FpsToggle));
            Wait(30);
            Shot("debug-menu");
            Tap(() => Centre(game.Services.SystemService.DebugMenu!.CloseButton));
            // The run, steered by a drag, with the overlay on.
            Step(() => { _pointer = new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.3f); _down = true; });
            Wait(40);
            // Moves from the current point with the button still down, which makes it a drag: from
            // 0.5 to 0.62 of the width.
            Step(() => _pointer += new Vector2(world.Screen.Width * 0.12f, 0f));
            Wait(40);
            Shot("overlay-run");
            Step(() => _down = false);
            Wait(20);
            Step(() => { _pointer = new Vector2(world.Screen.Width * 0.4f, world.Screen.Height * 0.35f); _down = true; });
            Wait(4);
            // Taken before the release step below, so the picture shows the pointer pressed.
            Shot("cursor-tap");
            Step(() => _down = false);
            Wait(2);
        }
    }
}
