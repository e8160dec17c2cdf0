using System.Diagnostics;
using Sumway.Engine;
using Tesmo;
using Tesmo.HyperCasual;

/// <summary>
/// `services`: the per-frame cost of the system service (play time, the ad service's step, the main-thread queue)
/// with the analytics wrapper over the real JSON-lines log: idle, and with a busy stream of events, beside the
/// bytes allocated per frame.
/// </summary>
static class ServicesBench
{
    const int Frames = 20_000;

    public static void Run()
    {
        string data = Path.Combine(Path.GetTempPath(), "sumway-servicesbench", Guid.NewGuid().ToString("N"));
        using var world = new World(new WorldOptions { DataDirectory = data, Seed = 1 });
        world.Log.WriteToConsole = false;
        var platform = Platform.Recording() with { Analytics = new LocalAnalytics() };
        // The game's keys, so the ad network starts and analytics becomes ready as in the game.
        var services = Services.Create(world, platform, new Vibrator(platform.Vibration), null, Tesmo.AdKeyProviders.Of<AdKeysQuillborne>());
        services.SystemService.ManualStart(ABTestParameters.ABTestEntries, null);
        for (int i = 0; i < 120; i++) world.RunFrame(1.0 / 60);
        var firebase = services.SystemService.Firebase!;
        // Without a ready log the events would only pile up in the queue, and the figures would measure nothing.
        if (!firebase.AnalyticsReady || !firebase.UserPropertiesSent)
            throw new InvalidOperationException("analytics is not ready after 120 frames");

        Measure("idle (no events)", world, Frames, null);
        Measure("busy (4 events per frame)", world, Frames, () =>
        {
            for (int k = 0; k < 4; k++)
                firebase.AddEvent("bench", [new FirebaseWrapper.Param("n", (long)k), new FirebaseWrapper.Param("t", 1.5), new FirebaseWrapper.Param("s", "text")]);
        });
        Measure("level cycle (start and end every 60 frames)", world, Frames, () =>
        {
            if (world.Clock.FrameCount % 60 == 0) services.SystemService.OnLevelStart(true, 1);
            if (world.Clock.FrameCount % 60 == 59) services.SystemService.OnLevelEnd(true, 0, 1);
        });
        var analytics = (LocalAnalytics)services.Analytics;
        var flush = Stopwatch.StartNew();
        analytics.Flush(TimeSpan.FromSeconds(30));
        Console.WriteLine($"log written {flush.Elapsed.TotalMilliseconds:0} ms after the last frame; {new FileInfo(Directory.GetFiles(data, "analytics-*").Single()).Length / 1024} KB");
        Console.WriteLine("compare with the per-frame figure of `loop`");
        world.Dispose();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    static void Measure(string label, World world, int frames, Action? perFrame)
    {
        // The world holds nothing but the services, so a frame's cost is theirs plus the loop's empty phases.
        for (int i = 0; i < 200; i++) { perFrame?.Invoke(); world.RunFrame(1.0 / 60); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            perFrame?.Invoke();
            world.RunFrame(1.0 / 60);
        }
        double us = watch.Elapsed.TotalMilliseconds * 1000 / frames;
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        Console.WriteLine($"{label,-46} {us,8:0.00} µs/frame {bytes,10:0.0} B/frame (main thread)");
    }
}
