using System.Globalization;
using System.Text.Json;
using Sumway.Engine;
using Sumway.Window.Tests.Ui;
using Tesmo.HyperCasual;

namespace Sumway.Window.Tests.Game;

/// <summary>The headless game predicts the window: the bot's run of a level in a real window is the headless run.</summary>
[Collection("Window")]
public class WindowRunTests
{
    // A short road the bot has to steer along: numbers on both sides and a larger one in the way, then the goal.
    static readonly LevelFile Short = new()
    {
        GoalDistance = 16f,
        Player = new PlayerSpec { Speed = 0.2f },
        Roads = [new RoadSpec { Z = -5f, Length = 21f, Width = 4f }],
        Enemies =
        [
            new EnemySpec { X = -1.2f, Z = 3f, Number = 1 }, new EnemySpec { X = 1.2f, Z = 6f, Number = 2 },
            new EnemySpec { X = -0.2f, Z = 9f, Number = 40 }, new EnemySpec { X = -1.3f, Z = 12f, Number = 4 },
            new EnemySpec { X = 1.2f, Z = 14.5f, Number = 8 },
        ],
    };

    /// <summary>The game's assets (without the sounds) with a level table of the short level only.</summary>
    static string MakeAssets()
    {
        string source = Path.Combine(AppContext.BaseDirectory, "assets");
        string root = Path.Combine(Path.GetTempPath(), "sumway-window-run", Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(source, file);
            if (rel.StartsWith("Sounds", StringComparison.Ordinal)) continue;
            string to = Path.Combine(root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        var camel = new JsonSerializerOptions { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };
        File.WriteAllText(Path.Combine(root, "Levels", "WindowRun.json"), JsonSerializer.Serialize(Short, camel));
        File.WriteAllText(Path.Combine(root, "LevelTables", "Money_tiva.json"),
            "{ \"_levelMetaDataList\": [ { \"loadPath\": \"Levels/WindowRun\", \"guid\": \"window-run\" } ] }");
        return root;
    }

    /// <summary>The first run's exact result, played by the bot in a window on its real clock or headless at 60 Hz.</summary>
    static string Play(string assets, bool window)
    {
        string data = Path.Combine(assets, "data-" + (window ? "window" : "headless"));
        var options = new LaunchOptions { Headless = !window, Autoplay = true, Levels = 1, Seed = 7 };
        using var world = new World(new WorldOptions { AssetDirectory = assets, DataDirectory = data, Seed = 7, Headless = !window });
        world.Log.WriteToConsole = false;
        var game = Composition.Compose(world, options, Platform.Recording(), withSound: false, runOutput: TextWriter.Null);
        if (window)
        {
            var host = new WindowHost(new WindowSettings("Sumway window run", options.Width, options.Height) { ReadPointer = false });
            host.Run(world, () => game.Results.Count > 0, 60 * 60);
        }
        else
        {
            world.Screen.Set(options.Width, options.Height, 96f);
            HeadlessHost.Run(world, () => game.Results.Count > 0, 60 * 60);
        }
        var r = Assert.Single(game.Results);
        var p = game.Manager.CurrentLevel!.Player.Transform.Position;
        return string.Create(CultureInfo.InvariantCulture, $"{r.Result} {r.Number} {r.Money} {r.Seconds:R} at {p.X:R} {p.Z:R}");
    }

    [WindowFact]
    public void The_bot_plays_a_level_in_a_window_exactly_as_headless()
    {
        string assets = MakeAssets();
        try
        {
            string headless = Play(assets, window: false);
            Assert.StartsWith("complete 17 ", headless);
            Assert.Equal(headless, Play(assets, window: true));
        }
        finally
        {
            try { Directory.Delete(assets, true); } catch (IOException) { }
        }
    }
}
