/*
 * Reads the level table and level files from the assets folder beside the test binaries and checks
 * them as data and in play. The first test parses the listed levels without running them; the
 * second lets the bot play chosen levels and measures the body's projected width frame by frame.
 * Both lean on ExpectedStart, which must cover the whole table.
 */
using System.Text.Json;
using Sumway.Engine;
using Sumway.Engine.Rendering;

/// <summary>The shipped level table: its length, and the body's on-screen width along its levels.</summary>
public class ShippedLevelTests
{
    static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    [Fact]
    public void The_table_holds_at_least_200_levels_each_its_own_template()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "LevelTables", "Money_tiva.json")));
        var paths = doc.RootElement.GetProperty("_levelMetaDataList").EnumerateArray().Select(e => e.GetProperty("loadPath").GetString()!).ToList();
        Assert.True(paths.Count >= 200, $"{paths.Count} levels");
        Assert.Equal(paths.Count, paths.Distinct().Count());
        foreach (var path in paths)
            Assert.NotNull(LevelFileReader.Parse(File.ReadAllText(Path.Combine(Assets, path + ".json")), path, out _));
        Assert.True(ExpectedStart.ByLevel.Length >= paths.Count, "an expected start number for every level");
    }

    /// <summary>
    /// The bot plays a level from the start number expected there; once the body has two digits its width on the
    /// screen stays within one band, the same at both screen sizes.
    /// </summary>
    [Theory]
    [InlineData(1, 540, 960)]
    [InlineData(13, 540, 960)]
    [InlineData(13, 1080, 1920)]
    [InlineData(40, 540, 960)]
    [InlineData(120, 1080, 1920)]
    [InlineData(200, 540, 960)]
    public void The_body_keeps_one_width_band_from_its_expected_start_to_the_goal(int level, int width, int height)
    {
        // Levels are numbered from one in the test data but indexed from zero in the harness.
        using var g = new GameHarness([], autoplay: true, seed: level, levelIndex: level - 1, assetDir: Assets);
        g.World.Screen.Set(width, height, 96f);
        Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.Prepared && g.Player.CurrentState == Player.State.Idle, 600));
        g.Manager.CurrentLevel!.UpdateStartNumber(ExpectedStart.At(level));
        var camera = Camera.Main(g.World)!;
        // Starting values lie outside the band on purpose: if no frame is ever measured, both
        // range checks below fail instead of passing on nothing.
        float narrowest = 1f, widest = 0f;
        int runs = g.Manager.CurrentLevelFailCount;
        // Gives up after 5400 frames; the state check after the loop tells a finished run from one
        // that ran out of frames.
        for (int frame = 0; frame < 60 * 90 && g.Manager.CurrentState != Manager.State.GameOver; frame++)
        {
            g.Frames(1);
            var p = g.Player;
            if (p.CurrentState is not (Player.State.Moving or Player.State.Jumping) || p.CurrentNumber < 10) continue;
            var half = p.Transform.Right * (p.Width / 2f);
            // Projects both ends of the body and divides their horizontal distance by the screen
            // width, so 216 of 1080 pixels and 108 of 540 both give 0.2.
            float share = MathF.Abs(camera.WorldToScreenPoint(p.Transform.Position + half).X - camera.WorldToScreenPoint(p.Transform.Position - half).X) / width;
            narrowest = MathF.Min(narrowest, share);
            widest = MathF.Max(widest, share);
        }
        Assert.Equal(Manager.State.GameOver, g.Manager.CurrentState);
        // An unchanged fail count shows that the bot got there without failing, so the widths come
        // from a single run.
        Assert.Equal(runs, g.Manager.CurrentLevelFailCount);
        Assert.InRange(narrowest, 0.15f, 0.37f);
        Assert.InRange(widest, 0.15f, 0.37f);
    }
}
