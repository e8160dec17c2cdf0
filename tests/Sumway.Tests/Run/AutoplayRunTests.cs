/*
 * Plays the complete game without a person and checks its printed results and its repeatability.
 * Play runs seeded autoplay until the game asks to exit, and BreakAndSettle taps to start a level
 * and lets a body shatter. Both reduce the world to text with SceneDigest, so two runs can be
 * compared as strings and a difference shows up at the object concerned.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Sumway.Engine;

public class AutoplayRunTests
{
    static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    static (string Output, string State) Play(int seed, int runs)
    {
        using var g = new GameHarness([], autoplay: true, runs: runs, seed: seed, assetDir: Assets);
        // The limit is 18,000 frames, so a bot that gets stuck fails the test instead of running
        // forever.
        Assert.True(g.FramesUntil(() => g.Game.ShouldExit, 60 * 60 * 5), "the runs did not end");
        Assert.Equal(0, g.Game.ExitCode);
        var p = g.Manager.CurrentLevel!.Player;
        string state = $"{g.Manager.LevelIndex}|{g.World.Clock.FrameCount}|{p.Transform.Position}|{p.CurrentNumber}|{p.CurrentState}"
            + "\n" + SceneDigest(g.World);
        return (g.Output.ToString(), state);
    }

    /// <summary>Every object of the scene with its active flag and world placement, and the random source's next draw.</summary>
    static string SceneDigest(World world)
    {
        var sb = new StringBuilder();
        // Walks depth first and writes the depth on each line, so an object moved to another
        // parent changes the digest even if its placement is the same.
        void Walk(Transform t, int depth)
        {
            var pos = t.Position;
            var rot = t.Rotation;
            // Four decimals and the invariant culture keep the text independent of the machine's
            // number format; smaller differences in placement do not show.
            sb.Append(depth).Append(' ').Append(t.GameObject.Name).Append(t.GameObject.ActiveSelf ? " + " : " - ")
                .Append(string.Create(CultureInfo.InvariantCulture, $"{pos.X:F4} {pos.Y:F4} {pos.Z:F4} {rot.X:F4} {rot.Y:F4} {rot.Z:F4} {rot.W:F4}"))
                .Append('\n');
            foreach (var c in t.Children) Walk(c, depth + 1);
        }
        foreach (var root in world.Scene.Roots) Walk(root.Transform, 0);
        // The draw advances the random source, so the digest must be taken last. It reveals runs
        // that consumed a different amount of randomness although their scenes look alike.
        sb.Append(world.Random.NextDouble().ToString("R", CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    [Fact]
    public void Three_autoplayed_runs_print_three_json_lines_and_ask_to_exit()
    {
        // Empty pieces are dropped, so the newline after the last result does not count as a
        // fourth line.
        var (output, _) = Play(seed: 5, runs: 3);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            Assert.True(r.GetProperty("level").GetInt32() >= 1);
            Assert.Contains(r.GetProperty("result").GetString(), new[] { "complete", "failed" });
            Assert.True(r.GetProperty("number").GetInt32() >= 0);
            Assert.True(r.GetProperty("money").GetInt32() >= 0);
            Assert.True(r.GetProperty("seconds").GetDouble() > 0);
        }
    }

    [Fact]
    public void The_same_seed_plays_the_same_runs_to_the_same_state()
    {
        // Each call builds its own harness, so nothing but the seed is meant to link the two runs.
        var a = Play(seed: 11, runs: 2);
        var b = Play(seed: 11, runs: 2);
        Assert.Equal(a.Output, b.Output);
        Assert.Equal(a.State, b.State);
    }

    static string BreakAndSettle(int seed)
    {
        // An enemy with number 50 stands at z 5 on the road, and the test depends on the player
        // breaking on it.
        var level = CourseHarness.Road(speed: 0.12f, length: 30f, width: 3.4f, enemies: [new EnemySpec { Z = 5f, Number = 50 }]);
        using var g = new GameHarness([level], seed: seed);
        g.Frames(2);
        g.Tap();
        // Waits for the break itself instead of a fixed frame, so the settling time below is
        // counted from the same event in each run.
        Assert.True(g.FramesUntil(() => g.Player.CurrentState == Player.State.Broken, 600));
        g.Frames(60); // the pieces fly and tumble under the physics engine
        return SceneDigest(g.World);
    }

    [Fact]
    public void A_shattered_body_falls_apart_the_same_way_twice_with_the_same_seed()
    {
        string a = BreakAndSettle(seed: 4);
        Assert.Equal(a, BreakAndSettle(seed: 4));
        // A different seed must give a different digest; otherwise the equality above could come
        // from a digest that ignores the seed.
        Assert.NotEqual(a, BreakAndSettle(seed: 5));
    }
}
