/*
 * Prints comparisons to be read in the test output and asserts nothing, so a test here fails only
 * when something throws. Explore plays levels alone and in sequence, under several frame lengths
 * and screen sizes, and lists the result lines that differ. Explore2 follows the goal's panels and
 * pieces through one game.
 */
using Sumway.Engine;
using Xunit.Abstractions;

public class Explore(ITestOutputHelper o)
{
    static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// The function dt gives each frame's length from its index. The loop gives up after 216,000
    /// frames, so a stuck game returns fewer lines than runs.
    /// </summary>
    static string[] Run(int levelIndex, int runs, Func<long, double> dt, int w = 1080, int h = 1920, int seed = 7)
    {
        using var g = new GameHarness([], autoplay: true, runs: runs, seed: seed, assetDir: Assets, levelIndex: levelIndex);
        g.World.Screen.Set(w, h, 96f);
        long f = 0;
        while (!g.Game.ShouldExit && f < 60 * 60 * 60) { g.World.RunFrame(dt(f)); f++; }
        return g.Output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Variants()
    {
        const int N = 30;
        var rng = new Random(3);
        var jitter = new double[1000000];
        // Frames vary by up to 6 ms around 16.7 ms, from about 10.7 to 22.7 ms. The fixed seed
        // repeats the same lengths, and the array is longer than Run's frame limit, so the index
        // stays inside it.
        for (int i = 0; i < jitter.Length; i++) jitter[i] = 1.0 / 60 + (rng.NextDouble() - 0.5) * 0.012;
        // The baseline: each level is played alone in its own game. AsOrdered keeps element i for
        // level i although the games run in parallel.
        var fresh = Enumerable.Range(0, N).AsParallel().AsOrdered().Select(i => Run(i, 1, _ => 1.0 / 60)[0]).ToArray();
        var variants = new (string, Func<string[]>)[]
        {
            ("seq60", () => Run(0, N, _ => 1.0 / 60)),
            ("seq540", () => Run(0, N, _ => 1.0 / 60, 540, 960)),
            ("seq800x600", () => Run(0, N, _ => 1.0 / 60, 800, 600)),
            ("jitter", () => Run(0, N, f => jitter[f])),
            ("30Hz", () => Run(0, N, _ => 1.0 / 30)),
            ("144Hz", () => Run(0, N, _ => 1.0 / 144)),
        };
        var results = variants.AsParallel().AsOrdered().Select(v => (v.Item1, v.Item2())).ToArray();
        foreach (var (name, lines) in results)
        {
            int diff = 0;
            // Line i of a sequence that began at level 0 is set against level i played alone.
            // Whole lines are compared, so one differing field is enough to count.
            for (int i = 0; i < N; i++) if (lines[i] != fresh[i]) diff++;
            o.WriteLine($"{name}: {diff} of {N} differ from fresh");
            for (int i = 0; i < N; i++) if (lines[i] != fresh[i]) o.WriteLine($"   {lines[i]}  vs  {fresh[i]}");
        }
    }
}
public class Explore2(ITestOutputHelper o)
{
    [Fact]
    public void Pieces()
    {
        using var g = new GameHarness([], autoplay: true, seed: 7, levelIndex: 2, assetDir: Path.Combine(AppContext.BaseDirectory, "assets"));
        var goal = g.World.Scene.Roots.Single(r => r.Name == "Goal");
        for (long f = 0; f < 1300; f++)
        {
            g.World.RunFrame(1 / 60.0);
            // Reports every 30 frames, which is half a second, and in every frame while exactly
            // one result is in.
            if (f % 30 == 0 || g.Game.Results.Count == 1) o.WriteLine($"{f} {g.Game.Results.Count} panels {goal.GetComponentsInChildren<GoalPanel>(true).Length} pieces {goal.GetComponentsInChildren<GoalPanel>(true).Sum(p => p.Pieces.Count)} broken {goal.GetComponentsInChildren<GoalPanel>(true).Count(p => p.IsBroken)} {g.Player.CurrentState}");
        }
    }
}
