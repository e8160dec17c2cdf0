using Sumway.Engine;
using Tesmo;
using Tesmo.HyperCasual;

/// <summary>The service framework alone in a headless world over a temporary data folder, started like the game starts it.</summary>
sealed class ServiceFixture : IDisposable
{
    bool _ownsFolder;

    public ServiceFixture(string? dataDir = null, int seed = 1, IServiceNetwork? network = null, string? settingsJson = null,
        bool start = true, SystemService.AbTestEntry?[]? entries = null, Action? onAssign = null, int screenWidth = 1080,
        int screenHeight = 1920, float dpi = 96f, AdKeyProviders? keyProviders = null, Func<Platform, Platform>? platform = null)
    {
        _ownsFolder = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        if (settingsJson != null) File.WriteAllText(Path.Combine(DataDir, ServiceSettings.FileName), settingsJson);
        World = new World(new WorldOptions { DataDirectory = DataDir, Seed = seed, AssetDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        World.Log.WriteToConsole = false;
        World.Log.MessageReceived += (m, _, t) =>
        {
            Messages.Add(m);
            if (t >= LogType.Error) Errors.Add(m);
        };
        World.Screen.Set(screenWidth, screenHeight, dpi);
        Port = new DesktopVibrationPort();
        Platform = Platform.Recording() with { Vibration = Port, Analytics = new LocalAnalytics(), Network = network ?? new LocalServiceNetwork() };
        if (platform != null) Platform = platform(Platform);
        Services = Tesmo.HyperCasual.Services.Create(World, Platform,
            new Vibrator(Port, () => DateTime.UnixEpoch.AddSeconds(World.Clock.RealTime), World.Log), null, keyProviders ?? AdKeyProviders.Of<AdKeysQuillborne>());
        if (start)
        {
            System.ManualStart(entries ?? ABTestParameters.ABTestEntries, onAssign);
            StartUp();
        }
    }

    /// <summary>
    /// Runs the frames the ad network takes to start once the scene has started (it reports its start-up from its own
    /// frame step), so the system service's start sequence has reached analytics or the consent dialog.
    /// </summary>
    public void StartUp()
    {
        for (int i = 0; i < 10 && !Services.AdService.Started && System.OpenGdprDialog == null; i++) World.RunFrame(1.0 / 60.0);
    }

    public World World { get; }
    public Platform Platform { get; }
    public InGameStoreReview Review => (InGameStoreReview)Platform.Review;
    public Services Services { get; }
    public SystemService System => Services.SystemService;
    public FirebaseWrapper Firebase => System.Firebase!;
    public DesktopVibrationPort Port { get; }
    public string DataDir { get; }
    public List<string> Messages { get; } = new();
    public List<string> Errors { get; } = new();

    public void Frames(int count, double dt = 1.0 / 60.0)
    {
        for (int i = 0; i < count; i++) World.RunFrame(dt);
    }

    /// <summary>Every line of the analytics log written so far, parsed.</summary>
    public List<System.Text.Json.JsonElement> LogLines()
    {
        ((LocalAnalytics)Services.Analytics).Flush(TimeSpan.FromSeconds(5));
        return AnalyticsLog.Read(DataDir);
    }

    public List<System.Text.Json.JsonElement> Events(string? name = null) =>
        LogLines().Where(l => l.GetProperty("kind").GetString() == "event" && (name == null || l.GetProperty("name").GetString() == name)).ToList();

    /// <summary>Ends the world (as quitting does) and keeps the data folder for a next start.</summary>
    public void Stop()
    {
        World.Dispose();
        _ownsFolder = false;
    }

    public void Dispose()
    {
        try { World.Dispose(); } catch (ObjectDisposedException) { }
        if (_ownsFolder)
            try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

static class AnalyticsLog
{
    public static List<System.Text.Json.JsonElement> Read(string dataDir)
    {
        var lines = new List<System.Text.Json.JsonElement>();
        if (!Directory.Exists(dataDir)) return lines;
        foreach (var file in Directory.GetFiles(dataDir, LocalAnalytics.FilePrefix + "*" + LocalAnalytics.FileExtension).OrderBy(f => f, StringComparer.Ordinal))
            foreach (var line in File.ReadAllLines(file))
                if (line.Length > 0) lines.Add(System.Text.Json.JsonDocument.Parse(line).RootElement.Clone());
        return lines;
    }
}

static class TestFolders
{
    /// <summary>Removes a test's data folder; a file still closing on another thread only leaves it for the temp cleaner.</summary>
    public static void Remove(string dir)
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
