using Sumway.Engine;
using Sumway.Window;
using Tesmo.HyperCasual;

/// <summary>
/// `review-screen PATH [WxH]`: the game in a window with the rating dialog open (as the system service opens it
/// instead of an interstitial once the play time has reached the review time), written as a PNG. The game itself never
/// asks for an interstitial, so this is where the dialog can be looked at.
/// </summary>
static class ServiceScreens
{
    public static int Review(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: review-screen PATH [WxH]");
            return 2;
        }
        int w = 540, h = 960;
        if (args.Length > 2 && args[2].Split('x') is [var ws, var hs] && int.TryParse(ws, out int pw) && int.TryParse(hs, out int ph)) (w, h) = (pw, ph);
        if (!WindowHost.HasDisplay())
        {
            Console.Error.WriteLine("review-screen needs a display (run it under xvfb-run)");
            return 1;
        }
        string data = Path.Combine(Path.GetTempPath(), "sumway-reviewscreen", Guid.NewGuid().ToString("N"));
        using var world = new World(new WorldOptions { DataDirectory = data, Seed = 1, Headless = false });
        world.Screen.Set(w, h, world.Screen.Dpi);
        var game = Composition.Compose(world, new LaunchOptions { Width = w, Height = h }, Platform.Recording(), withSound: false, runOutput: TextWriter.Null);
        game.Manager.Interface.Loading.Skip(); // the picture is of the dialog over the start screen
        var system = game.Services.SystemService;
        system.Record!.totalPlayTime = system.reviewRequestTimeInSeconds;
        system.StartCoroutine(system.CoShowInterstitial());
        var host = new WindowHost(new WindowSettings("Sumway review dialog", w, h) { ScreenshotPath = args[1], ScreenshotAt = 1.0, ReadPointer = false });
        host.Run(world, () => world.Clock.Time > 1.2);
        Console.WriteLine($"review dialog: {args[1]}");
        try { Directory.Delete(data, true); } catch (IOException) { }
        return 0;
    }
}
